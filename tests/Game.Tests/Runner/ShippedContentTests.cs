using Sortie.Core.Content;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

public sealed class ShippedContentTests : ProcessWide
{
    [Fact]
    public void Every_scene_of_the_build_list_loads_without_a_fault()
    {
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        Assert.Equal("level0", library.BuildList[0]);
        Assert.Empty(library.Validate().Select(e => e.ToString()));
    }

    /// <summary>Every level takes the mouse for looking from its first frame; menus leave it free.</summary>
    [Fact]
    public void Levels_start_with_the_cursor_captured_and_menus_with_it_free()
    {
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Sortie.Core.Engine(new Sortie.Core.EngineOptions { Scenes = library });
        // Terms accepted on an earlier run: the consent dialog of the main menu would cover every scene after it.
        engine.Prefs.SetInt("policy", 1);
        foreach (var scene in library.BuildList)
        {
            engine.Scenes.LoadNow(scene);
            Run.Frames(engine, 2);
            // An advert over the scene frees the cursor for its buttons; what counts is the scene once it is gone.
            if (engine.OverlayOpen)
            {
                engine.Input.AddPackageEvent("ad finish");
                Run.Frames(engine, 2);
                Assert.False(engine.OverlayOpen, $"{scene}: the advert over it does not go");
            }
            var isLevel = engine.World.Tags.FindFirstActive("Player") is not null;
            Assert.True(isLevel == (engine.Input.LockState == Sortie.Core.Input.CursorLockMode.Locked),
                $"{scene}: {(isLevel ? "a level" : "a menu")} starts with the cursor {engine.Input.LockState}");
        }
    }
}
