using System.Reflection;
using Sortie.Core.Replay;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Runner;

/// <summary>
/// The process-wide counters: every static a scene can change is in the one list, so tests start from a fresh
/// process and a replay that reaches another count is reported.
/// </summary>
public sealed class GameStaticsTests : ProcessWide
{
    /// <summary>Every static field of the game's assemblies that can be written: the state that outlives a scene.</summary>
    private static IEnumerable<FieldInfo> WritableStatics() =>
        GameAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    public static TheoryData<string> Counters => new(GameStatics.Counters.Select(c => c.Name));

    private static FieldInfo Field(string name)
    {
        var (type, field) = (name[..name.IndexOf('.')], name[(name.IndexOf('.') + 1)..]);
        var t = GameAssemblies.All.SelectMany(a => a.GetTypes()).Single(x => x.Name == type);
        return t.GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
    }

    [Fact]
    public void Every_writable_static_of_the_game_is_a_listed_counter()
    {
        var listed = GameStatics.Counters.Select(c => c.Name).ToHashSet();
        var found = WritableStatics().Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        // A counter a class adds without its entry here would survive between tests and escape the digest.
        Assert.Equal([], found.Where(f => !listed.Contains(f)).Order());
        Assert.Equal([], listed.Where(n => !found.Contains(n)).Order());
        Assert.Equal(listed.Count, GameStatics.Counters.Count);
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void Each_counter_goes_into_the_digest_and_back_to_its_fresh_value_on_Reset(string name)
    {
        var field = Field(name);
        var counter = GameStatics.Counters.Single(c => c.Name == name);
        Assert.Equal(counter.Initial, (int)field.GetValue(null)!);
        var before = Digest();

        field.SetValue(null, counter.Initial + 7);
        Assert.Equal(counter.Initial + 7, counter.Get());
        Assert.NotEqual(before, Digest());

        GameStatics.Reset();
        Assert.Equal(counter.Initial, (int)field.GetValue(null)!);
        Assert.Equal(before, Digest());
    }

    private static ulong Digest()
    {
        var h = new StateHasher();
        GameStatics.AddTo(h);
        return h.Value;
    }
}
