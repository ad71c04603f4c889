using System.Numerics;
using Sortie.Core.Prefs;
using Sortie.Packages.Menu;

namespace Sortie.Packages.Tests.Menu;

/// <summary>What the mouse sensitivity and invert-look options do to the pointer's look movement.</summary>
public sealed class LookOptionsTests
{
    [Theory]
    [InlineData(null, null, 10f, 4f, 10f, 4f)]   // nothing stored: the movement as it came
    [InlineData(2f, null, 10f, 4f, 20f, 8f)]
    [InlineData(0.5f, 0, 10f, -4f, 5f, -2f)]
    [InlineData(1f, 1, 10f, 4f, 10f, -4f)]       // inverted: up is down, left and right stay
    [InlineData(1.5f, 1, -10f, -4f, -15f, 6f)]
    [InlineData(9f, null, 1f, 1f, 3f, 3f)]       // a stored value past the slider's ends is held to them
    [InlineData(0.01f, null, 10f, 10f, 2f, 2f)]
    [InlineData(1f, 2, 1f, 1f, 1f, 1f)]          // only 1 inverts
    public void Sensitivity_scales_the_look_and_invert_flips_only_its_vertical(float? sensitivity, int? invert, float x, float y, float expectX, float expectY)
    {
        var prefs = new MemoryPreferenceStore();
        if (sensitivity is { } s)
        {
            prefs.SetFloat(PlayerOptions.MouseSensitivityKey, s);
        }
        if (invert is { } i)
        {
            prefs.SetInt(PlayerOptions.InvertLookKey, i);
        }
        var look = PlayerOptions.Look(new Vector2(x, y), prefs);
        Assert.Equal(expectX, look.X, 1e-4f);
        Assert.Equal(expectY, look.Y, 1e-4f);
    }
}
