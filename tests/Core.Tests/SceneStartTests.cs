/*
 * Checks that a scene change resets the cursor: one scene locks and hides it, and the next must
 * start with it free and visible.
 */
using Sortie.Core.Input;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class SceneStartTests
{
    public SceneStartTests() => ProcessState.Reset();

    [Fact]
    public void A_scene_starts_with_the_cursor_free_whatever_the_scene_before_left()
    {
        using var content = new TempContent();
        content.Scene("level0", """{ "name": "Menu" }""").Scene("level", """{ "name": "Room" }""");
        var engine = content.Engine("level0", "level");
        engine.Scenes.LoadNow("level");
        engine.Input.LockState = CursorLockMode.Locked;
        engine.Input.CursorVisible = false;
        engine.Scenes.LoadScene("level0");
        engine.RunFrame(Scenes.Frame);
        // Including the scene name proves that the change to level0 really happened before the
        // cursor state was read.
        Assert.Equal(("level0", CursorLockMode.None, true), (engine.Scenes.ActiveSceneName, engine.Input.LockState, engine.Input.CursorVisible));
    }
}
