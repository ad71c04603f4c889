/*
 * Checks what the player's HUD shows: the prompt for whatever is within reach, the crosshair and
 * the place of the damage marker. Most tests put a PlayerHud on the view of a Level, place tagged
 * objects around the player or in the view's line, and run a few frames before reading Prompt or
 * the drawn commands. Changes to objects, key bindings or time scale made during a test are
 * likewise followed by frames before the next check. The damage marker is tested as plain
 * arithmetic, without a level.
 */
using Sortie.Core.Gui;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

public sealed class PlayerHudTests : ProcessWide
{
    private const string Hud = """, { "type": "PlayerHud" }""";

    /// <summary>
    /// A 2 m trigger cube standing on the floor, reaching 1 m to each side of z. As a trigger it
    /// can hold the player inside it without pushing back. Text passed as "extra" has to begin with
    /// its own comma.
    /// </summary>
    private static string Volume(string tag, string z, string extra = "") => $$"""
        { "name": "Target", "tag": "{{tag}}", "position": [0, 1, {{z}}], "collider": { "box": { "size": [2, 2, 2] }, "trigger": true } {{extra}} }
        """;

    /// <summary>
    /// The player stands at z = 0. A cube at 0.5 spans -0.5 to 1.5 and holds the player; one at 4
    /// starts only at 3. In the last row the player is inside the volume, but its tag stands for no
    /// target.
    /// </summary>
    [Theory]
    [InlineData("Bomb", "0", "Hold E to defuse the bomb")]
    [InlineData("Civilian", "0.5", "Hold E to rescue the civilian")]
    [InlineData("Briefcase", "-0.5", "Hold E to take the briefcase")]
    // Out of the volume: nothing to do here.
    [InlineData("Bomb", "4", null)]
    [InlineData("Untagged", "0", null)]
    public void The_prompt_names_the_target_whose_volume_the_player_stands_in(string tag, string z, string? expected)
    {
        using var level = new Level(objects: Volume(tag, z), view: Hud);
        level.Play(0.1f);
        Assert.Equal(expected, level.Get<PlayerHud>("Player/View").Prompt);
    }

    [Fact]
    public void A_keycard_in_the_view_ray_is_named_and_a_used_volume_is_not()
    {
        // The card hangs at 1.62, the height of the view (0.92 + 0.7), straight ahead. The player
        // also stands in the bomb's volume, so both could give a prompt and the card has to win.
        using var level = new Level(
            objects: """{ "name": "Card", "tag": "Key", "position": [0, 1.62, 3], "collider": { "box": { "size": [0.4, 0.3, 0.05] } } },"""
                + Volume("Bomb", "0"),
            view: Hud);
        level.Play(0.1f);
        var hud = level.Get<PlayerHud>("Player/View");
        Assert.Equal("Hold E to take the keycard", hud.Prompt);

        // With the card gone the bomb's prompt comes through, which shows that its volume was
        // there all along and only ranked behind the card.
        level.Engine.World.Find("Card")!.SetActive(false);
        level.Play(0.05f);
        Assert.Equal("Hold E to defuse the bomb", hud.Prompt);
        // A defused bomb switches its volume off.
        level.Engine.World.Find("Target")!.GetComponent<Sortie.Core.Physics.Collider>()!.Enabled = false;
        level.Play(0.05f);
        Assert.Null(hud.Prompt);
    }

    /// <summary>
    /// The second row has a PickupPrompt without a text, which must fall back to the keycard
    /// wording and not give an empty prompt.
    /// </summary>
    [Theory]
    [InlineData(""", "components": [ { "type": "PickupPrompt", "text": "Hold E to take the PDA" } ]""", "Hold E to take the PDA")]
    [InlineData(""", "components": [ { "type": "PickupPrompt" } ]""", "Hold E to take the keycard")]
    public void An_item_in_the_view_ray_is_named_by_its_prompt_and_a_keycard_otherwise(string components, string expected)
    {
        using var level = new Level(
            objects: $$"""{ "name": "Item", "tag": "Key", "position": [0, 1.62, 3], "collider": { "box": { "size": [0.4, 0.3, 0.05] } } {{components}} }""",
            view: Hud);
        level.Play(0.1f);
        Assert.Equal(expected, level.Get<PlayerHud>("Player/View").Prompt);
    }

    [Fact]
    public void Prompts_and_goal_lines_name_the_key_bound_to_Use_now()
    {
        // Card and Item share one place, so Item starts inactive and takes over later. This
        // literal is not interpolated: {Use} reaches the scene as written and is replaced by the
        // key's name when shown.
        using var level = new Level(
            objects: """
                { "name": "Card", "tag": "Key", "position": [0, 1.62, 3], "collider": { "box": { "size": [0.4, 0.3, 0.05] } } },
                { "name": "Item", "tag": "Key", "position": [0, 1.62, 3], "active": false, "collider": { "box": { "size": [0.4, 0.3, 0.05] } },
                  "components": [ { "type": "PickupPrompt", "text": "Hold {Use} to take the PDA" } ] },
                { "name": "Goal", "components": [ { "type": "UiText", "anchor": "top", "rect": [0, 24, 900, 40], "text": "look at one and hold Use ({Use})" } ] }
                """,
            view: Hud);
        level.Play(0.1f);
        var hud = level.Get<PlayerHud>("Player/View");
        Assert.Equal("Hold E to take the keycard", hud.Prompt);
        Assert.Contains(level.Engine.Ui.Commands, c => c.Text == "look at one and hold Use (E)");

        // Rebinding in mid-level checks that the key's name is looked up again and not kept from
        // the start, both in the HUD's own wording and in texts from the scene.
        level.Engine.Input.Bindings.BindKey(Sortie.Core.Input.InputAction.Use, Sortie.Core.Input.KeyCode.F);
        level.Play(0.05f);
        Assert.Equal("Hold F to take the keycard", hud.Prompt);
        Assert.Contains(level.Engine.Ui.Commands, c => c.Text == "look at one and hold Use (F)");
        level.Engine.World.Find("Card")!.SetActive(false);
        level.Engine.World.Find("Item")!.SetActive(true);
        level.Play(0.05f);
        Assert.Equal("Hold F to take the PDA", hud.Prompt);
    }

    [Fact]
    public void The_crosshair_is_drawn_in_play_and_nothing_while_the_game_stands_still()
    {
        using var level = new Level(view: Hud);
        level.Play(0.1f);
        // Looks for a box covering the point 8 pixels above the middle of the screen, where the
        // crosshair's upper part is expected.
        Assert.Contains(level.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box && c.Rect.Contains(level.Engine.Platform.ScreenWidth / 2f, level.Engine.Platform.ScreenHeight / 2f - 8f));
        ProcessStateTimeScale(0f);
        level.Play(0.05f);
        Assert.DoesNotContain(level.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);
    }

    /// <summary>
    /// The expected points lie on a circle of radius 100 around (640, 360), with x = 640 + 100 sin
    /// a and y = 360 - 100 cos a. At 90 degrees that is (740, 360). Screen y grows downwards, so
    /// straight ahead has the smaller y.
    /// </summary>
    [Theory]
    // Straight ahead is above the crosshair, behind is below it, a shot from the right is on the right.
    [InlineData(0f, 640f, 260f)]
    [InlineData(90f, 740f, 360f)]
    [InlineData(180f, 640f, 460f)]
    [InlineData(-90f, 540f, 360f)]
    public void The_damage_marker_sits_on_the_side_the_shot_came_from(float degrees, float x, float y)
    {
        var (mx, my) = PlayerHud.DamageMarkerCentre(640f, 360f, 100f, degrees * MathF.PI / 180f);
        Assert.Equal(x, mx, 0.01f);
        Assert.Equal(y, my, 0.01f);
    }

    /// <summary>
    /// Sets the scale for the whole process and not for one level, so it is called only after the
    /// crosshair has been seen in running play.
    /// </summary>
    private static void ProcessStateTimeScale(float scale) => Sortie.Core.ProcessState.TimeScale = scale;
}
