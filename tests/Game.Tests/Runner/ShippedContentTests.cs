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
}
