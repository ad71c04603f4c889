/*
 * Checks how clips move objects: which moment of a clip a given time samples, how one played clip
 * runs and stops, and how a cross-fade treats layers. The tests share the clip from Rise, and the
 * engine tests advance time only by calling RunFrame, so their expected values follow from the
 * frame count, the clip speed and the curve.
 */
using System.Numerics;
using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class ClipAnimationTests
{
    public ClipAnimationTests() => ProcessState.Reset();

    private static AnimationClip Rise(bool loop = false)
    {
        // The height climbs from 0 to 4 over 2 seconds, so each second of clip time adds 2 units.
        var clip = new AnimationClip("animations/rise.json", "/none") { Length = 2f, Loop = loop };
        clip.Curves["offsetY"] = [(0f, 0f), (2f, 4f)];
        return clip;
    }

    /// <summary>
    /// The clip lasts 2 seconds. At 2.5, Loop starts again and shows 0.5, while PingPong has turned
    /// back and shows 4 - 2.5 = 1.5; at 4.5 it is on its second way up, at 0.5. Default on a clip
    /// that does not loop holds the end, as Once does.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, 7f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.Default, 2.5f, 2f)]
    public void TheWrapModeDecidesWhichMomentOfTheClipAGivenTimeShows(WrapMode mode, float time, float shown)
    {
        var state = new ClipState { Clip = Rise(), WrapMode = mode, Time = time };
        Assert.Equal(shown, state.SampleTime, 4);
    }

    [Fact]
    public void AClipPlayedOnceRunsAtItsSpeedStopsAtItsEndAndLeavesTheObjectThere()
    {
        var engine = new Engine();
        var door = engine.World.CreateObject("Door");
        door.Transform.Position = new Vector3(0, 1, 0);
        var anim = door.AddComponent(new ClipAnimation { Clips = [new ClipState { Name = "Open", Clip = Rise(), Speed = 2f }] });
        engine.RunFrame(Scenes.Frame);

        Assert.True(anim.Play("Open"));
        for (var i = 0; i < 30; i++)
        {
            engine.RunFrame(Scenes.Frame);
        }
        // The curve adds to the door's own height of 1: at speed 2 the 30 frames bring the clip to
        // its first second, so 1 + 2 = 3.
        Assert.Equal(3f, door.Transform.Position.Y, 2);
        Assert.True(anim.IsPlaying("Open"));

        for (var i = 0; i < 40; i++)
        {
            engine.RunFrame(Scenes.Frame);
        }
        Assert.False(anim.IsPlayingAny);
        // The 70 frames run past the clip's end, and the door stays at 1 + 4 = 5 rather than
        // dropping back to 1.
        Assert.Equal(5f, door.Transform.Position.Y, 3);
        Assert.False(anim.Play("Missing"));
        Assert.Contains("Door: ClipAnimation has no clip named 'Missing'", engine.Log.Lines);
    }

    [Fact]
    public void ACrossFadeInStopSameLayerLeavesOtherLayersPlaying()
    {
        var engine = new Engine();
        var lamp = engine.World.CreateObject("Lamp");
        var anim = lamp.AddComponent(new ClipAnimation
        {
            PlayAutomatically = true,
            Clips = [new ClipState { Name = "Sway", Clip = Rise(loop: true), Layer = 1 }, new ClipState { Name = "Flicker", Clip = Rise() }, new ClipState { Name = "Off", Clip = Rise() }],
        });
        engine.RunFrame(Scenes.Frame);
        anim.Play("Flicker");
        Assert.True(anim.IsPlaying("Sway"));

        anim.CrossFade("Off", 0.2f);
        // Fifteen frames outlast the 0.2 second fade but not the 2 second Flicker clip, so Flicker
        // can only have been stopped by the fade.
        for (var i = 0; i < 15; i++)
        {
            engine.RunFrame(Scenes.Frame);
        }
        Assert.True(anim.IsPlaying("Sway"));
        Assert.False(anim.IsPlaying("Flicker"));
        Assert.Equal(1f, anim["Off"]!.Weight);
    }
}
