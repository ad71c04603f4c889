/*
 * Drives ShadowCasters through whole frames and checks the answer of End: true when the shadow map
 * already drawn can be kept, false when it has to be drawn again. Frame makes the Begin and Add
 * calls and leaves End to the test, because its result is what is asserted. Every test first draws
 * a frame to compare with, then submits the same or a changed one.
 */
using System.Numerics;
using Sortie.Core.Scene;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>When the shadow map drawn before still shows the frame's casters (no window needed).</summary>
public sealed class ShadowCastersTests
{
    /// <summary>
    /// The light looks straight down from height 5. Up is Z because a Y up vector would be parallel
    /// to the view direction and give no valid matrix.
    /// </summary>
    private static readonly Matrix4x4 _space = Matrix4x4.CreateLookAt(new Vector3(0, 5, 0), Vector3.Zero, Vector3.UnitZ);
    private static readonly Look _crate = new() { Shape = LookShape.Box, Size = new Vector3(1, 1, 1) };
    private static readonly Look _pillar = new() { Shape = LookShape.Cylinder, Size = new Vector3(0.5f, 3, 0.5f) };

    private static void Frame(ShadowCasters casters, Matrix4x4 space, int size, params (Look Look, Matrix4x4 At)[] list)
    {
        casters.Begin(space, size);
        foreach (var (look, at) in list)
        {
            casters.Add(look, null, at);
        }
    }

    /// <summary>
    /// Each name must match a case label in the test's switch, which has no default: a name without
    /// a case would submit no second frame. The flag is what the last End must return.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "a caster moved a millimetre", false },
        { "a caster changed shape", false },
        { "a caster grew", false },
        { "a caster appeared", false },
        { "a caster went", false },
        { "the casters swapped places", false },
        { "the light moved", false },
        { "the map's size changed", false },
        { "a caster's place is not a number", false },
        { "the map was made anew", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_map_is_kept_only_while_nothing_it_shows_has_changed(string change, bool kept)
    {
        var casters = new ShadowCasters();
        var crateAt = Matrix4x4.CreateTranslation(1, 0, 2);
        var pillarAt = Matrix4x4.CreateTranslation(-2, 0, 0);
        Frame(casters, _space, 512, (_crate, crateAt), (_pillar, pillarAt));
        // Nothing has been drawn before the first frame, so it can't be kept; it becomes the
        // picture the second frame is compared with.
        Assert.False(casters.End());
        // Each variant differs from the crate in one respect only, height or shape, so a
        // comparison that leaves that one out fails its own case.
        var grown = new Look { Shape = LookShape.Box, Size = new Vector3(1, 2, 1) };
        var round = new Look { Shape = LookShape.Sphere, Size = new Vector3(1, 1, 1) };
        var nan = crateAt with { M41 = float.NaN };
        switch (change)
        {
            case "nothing": Frame(casters, _space, 512, (_crate, crateAt), (_pillar, pillarAt)); break;
            case "a caster moved a millimetre": Frame(casters, _space, 512, (_crate, crateAt * Matrix4x4.CreateTranslation(0.001f, 0, 0)), (_pillar, pillarAt)); break;
            case "a caster changed shape": Frame(casters, _space, 512, (round, crateAt), (_pillar, pillarAt)); break;
            case "a caster grew": Frame(casters, _space, 512, (grown, crateAt), (_pillar, pillarAt)); break;
            case "a caster appeared": Frame(casters, _space, 512, (_crate, crateAt), (_pillar, pillarAt), (_crate, Matrix4x4.Identity)); break;
            case "a caster went": Frame(casters, _space, 512, (_crate, crateAt)); break;
            // The looks come in the same order and the same two matrices are used, only paired the
            // other way round. Comparing looks and places separately would miss this.
            case "the casters swapped places": Frame(casters, _space, 512, (_crate, pillarAt), (_pillar, crateAt)); break;
            case "the light moved": Frame(casters, _space * Matrix4x4.CreateTranslation(0, 0.01f, 0), 512, (_crate, crateAt), (_pillar, pillarAt)); break;
            case "the map's size changed": Frame(casters, _space, 1024, (_crate, crateAt), (_pillar, pillarAt)); break;
            // The first NaN frame differs from the one before it anyway. The second repeats it
            // exactly, so its false can only come from the NaN: such a place never counts as
            // unchanged.
            case "a caster's place is not a number":
                Frame(casters, _space, 512, (_crate, nan), (_pillar, pillarAt));
                Assert.False(casters.End());
                Frame(casters, _space, 512, (_crate, nan), (_pillar, pillarAt));
                break;
            // The frame is the same as in the "nothing" case; only Forget makes the answer false.
            case "the map was made anew": casters.Forget(); Frame(casters, _space, 512, (_crate, crateAt), (_pillar, pillarAt)); break;
        }
        Assert.Equal(kept, casters.End());
    }

    /// <summary>
    /// Guards against comparing with the first frame for ever: each redrawn frame has to replace
    /// the one remembered, and older ones must not count.
    /// </summary>
    [Fact]
    public void After_a_change_the_new_picture_is_the_one_kept()
    {
        var casters = new ShadowCasters();
        var moved = Matrix4x4.CreateTranslation(3, 0, 0);
        Frame(casters, _space, 512, (_crate, Matrix4x4.Identity));
        Assert.False(casters.End());
        Frame(casters, _space, 512, (_crate, moved));
        Assert.False(casters.End());
        // Still at its new place: kept; back at the old one: drawn again.
        Frame(casters, _space, 512, (_crate, moved));
        Assert.True(casters.End());
        Frame(casters, _space, 512, (_crate, Matrix4x4.Identity));
        Assert.False(casters.End());
    }
}
