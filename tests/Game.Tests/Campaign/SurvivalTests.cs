using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;
using Xunit.Abstractions;

namespace Sortie.Game.Tests.Campaign;

/// <summary>How long a player who just stands where a level puts them, in sight of its guards, stays up: a new
/// player is still learning to aim in the boot camp and must not go down there in the first minute, while the
/// last levels still punish standing about.</summary>
public sealed class SurvivalTests(ITestOutputHelper output) : ProcessWide
{
    private const float Limit = 300f;

    /// <summary>Seconds until the standing player is down (<see cref="Limit"/> if never), and how many guards saw them.</summary>
    public static (float Seconds, int Watching, int Guards) Stand(string scene, int? level, bool everyShotHits = false)
    {
        var prefs = new MemoryPreferenceStore();
        if (level is { } n)
        {
            prefs.SetInt("level", n);
        }
        var library = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All));
        var engine = new Engine(new EngineOptions { Scenes = library, Platform = new HeadlessPlatform(), Prefs = prefs });
        Assert.Empty(engine.Scenes.LoadNow(scene));
        var health = engine.World.Tags.FindFirstActive("Player")!.GetComponent<PlayerHealth>()!;
        var shooters = new HashSet<EnemyShooter>();
        var watching = new HashSet<EnemyShooter>();
        for (var frame = 1; frame <= Limit * 60; frame++)
        {
            engine.RunFrame(Run.Frame);
            foreach (var guard in engine.World.Tags.FindActive("Flesh"))
            {
                if (guard.GetComponent<EnemyShooter>() is { } shooter)
                {
                    if (everyShotHits)
                    {
                        shooter.accuracy = 1f;
                    }
                    shooters.Add(shooter);
                    if (shooter.SeesPlayer)
                    {
                        watching.Add(shooter);
                    }
                }
            }
            if (health.IsDead)
            {
                return (frame / 60f, watching.Count, shooters.Count);
            }
        }
        return (Limit, watching.Count, shooters.Count);
    }

    [Theory]
    [InlineData("training2", 2, 60f, Limit)]
    [InlineData("mission1", null, 20f, 120f)]
    [InlineData("level7-gun1", 4, 20f, 120f)]
    [InlineData("harbour4", null, 20f, 120f)]
    [InlineData("town4", null, 15f, 90f)]
    [InlineData("siege-night", 6, 15f, 90f)]
    public void A_player_standing_in_sight_survives_the_boot_camp_s_first_minute_and_the_last_levels_still_need_care(string scene, int? level, float atLeast, float atMost)
    {
        var (seconds, watching, guards) = Stand(scene, level);
        output.WriteLine($"{scene}: down after {seconds:0.0} s, {watching} of {guards} guards in sight");
        Assert.True(watching > 0, $"{scene}: no guard sees the player where the level starts, so this measures nothing");
        Assert.InRange(seconds, atLeast, atMost);
    }

    [Theory]
    [InlineData("training2", 2)]
    public void Boot_camp_cannot_be_lost_in_the_first_minute_even_if_every_shot_hits(string scene, int level)
    {
        var (seconds, watching, _) = Stand(scene, level, everyShotHits: true);
        output.WriteLine($"{scene}: every shot hitting, down after {seconds:0.0} s");
        Assert.True(watching > 0, $"{scene}: no guard sees the player");
        Assert.True(seconds > 60f, $"{scene}: a player who stands in sight is down after {seconds:0.0} s");
    }
}
