using Sortie.Core.Prefs;
using Sortie.Game.Progress;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Progress;

public sealed class ReleasedLevelsTests : ProcessWide
{
    [Theory]
    // stored, initial counter, released level, expected counter, expected stored (null: absent)
    [InlineData(5, 1, 3, 5, 5)]     // a lower level writes nothing
    [InlineData(5, 1, 5, 5, 5)]     // equal writes again
    [InlineData(5, 1, 7, 7, 7)]     // higher raises both
    [InlineData(null, 1, 2, 2, 2)]  // absent key: counter keeps 1, then rises
    [InlineData(null, 1, 0, 1, null)] // the default 0 never releases
    [InlineData(0, 1, 0, 0, 0)]     // a stored 0 lets the default write 0
    [InlineData(-3, 11, -5, -3, -3)] // stored values are taken as they are
    public void Load_then_release_is_raise_only_against_the_counter(int? stored, int initial, int released, int counter, int? written)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            prefs.SetInt("Level", s);
        }
        var c = initial;
        ReleasedLevels.Load(ref c, "Level", prefs);
        ReleasedLevels.Release(ref c, released, "Level", prefs);
        Assert.Equal(counter, c);
        Assert.Equal(written, prefs.HasKey("Level") ? prefs.GetInt("Level") : null);
    }

    [Fact]
    public void An_absent_key_leaves_the_counter_alone()
    {
        var c = 11;
        ReleasedLevels.Load(ref c, "LevelNew", new MemoryPreferenceStore());
        Assert.Equal(11, c);
    }
}
