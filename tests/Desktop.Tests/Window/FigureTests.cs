using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The shipped skinned guard model drawn by the window in the fixture "figures": the left guard stands in its
/// Animator's "Idle" state, the right one walks. Pictures are compared pixel by pixel, one half of the screen
/// for each guard.
/// </summary>
public sealed class FigureTests
{
    private const string Still = "# no input\n";

    [Fact]
    public void A_model_look_draws_and_a_walking_guard_moves_its_limbs_while_an_idle_one_stands()
    {
        using var run = new WindowSession();
        // Half a second into the walk the stride is at its widest; a quarter of a second later the legs pass.
        run.Play("figures", WindowSession.FixtureContent, frames: 46, Still, 30, 45);
        Assert.True(run.ExitCode == 0, run.Describe());
        var (a, b) = (run.Screenshot(30), run.Screenshot(45));

        // The model's own colours: the red shirt and the yellow visor, on both halves.
        static bool IsShirt(byte r, byte g, byte bl) => r > 70 && r > g * 2 && r > bl * 2;
        static bool IsVisor(byte r, byte g, byte bl) => r > 150 && g > 110 && bl < 80;
        foreach (var (x0, x1) in new[] { (0, 640), (640, 1280) })
        {
            Assert.True(a.Find(IsShirt, x0, 0, x1, 720).Count > 1500, $"no shirt in {x0}..{x1}: the model is not drawn");
            Assert.True(a.Find(IsVisor, x0, 0, x1, 720).Count > 10, $"no visor in {x0}..{x1}");
        }
        // A quarter of a second apart: the walking legs and arms have swung, the standing guard has barely breathed.
        var walked = Differing(a, b, 640, 1280);
        var stood = Differing(a, b, 0, 640);
        Assert.True(walked > 2000, $"the walking guard changed {walked} pixels in 0.25 s");
        Assert.True(walked > stood * 10, $"walking changed {walked} pixels, standing {stood}");
        // And at one moment the two poses differ: the walker's feet are apart.
        var idleFeet = a.Bounds(IsDark, 0, 480, 640, 600);
        var walkFeet = a.Bounds(IsDark, 640, 480, 1280, 600);
        Assert.True(idleFeet is { } i && walkFeet is { } w && w.X1 - w.X0 > (i.X1 - i.X0) + 20, $"feet: standing {idleFeet}, walking {walkFeet}");
    }

    [Fact]
    public void The_bone_weights_option_changes_how_the_joints_bend()
    {
        PngImage Shot(int option)
        {
            using var run = new WindowSession();
            run.SetPref("TavQuality", 5);
            run.SetPref("TavBlendWeight", option);
            run.Play("figures", WindowSession.FixtureContent, frames: 32, Still, 30);
            Assert.True(run.ExitCode == 0, run.Describe());
            return run.Screenshot(30);
        }
        // One weight per vertex against four, at the same moment of the same walk: the seat and shoulders bend otherwise.
        var (one, four) = (Shot(0), Shot(2));
        var changed = Differing(one, four, 640, 1280);
        Assert.True(changed > 30, $"one weight against four: {changed} pixels of the walking guard differ");
    }

    // Trousers and shoes.
    private static bool IsDark(byte r, byte g, byte b) => r < 50 && g < 50 && b < 55;

    private static int Differing(PngImage a, PngImage b, int x0, int x1)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
