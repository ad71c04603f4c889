/*
 * Tests the menu's picture show, zr_BackGround, by counting frames. Gallery writes the textures, a
 * looping clip and a menu scene, then starts an engine in which Back1 fades out while Back2 fades
 * in. When the fade ends the show waits two seconds, puts the next picture on the hidden image and
 * fades back the other way. The tests step the engine to chosen frames and read the two images'
 * alpha and texture, the Firts flag, or the clips' speed after a click.
 */
using Sortie.Core;
using Sortie.Core.Animation;
using Sortie.Core.Ui;
using Sortie.Game.Menus;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

public sealed class GalleryTests : ProcessWide, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own content, which
    /// Dispose releases when the test ends.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>The menu background: image 1 shown, image 2 hidden, each with the loop clip; a play/pause button.</summary>
    private Engine Gallery(string images = """["textures/a.png", "textures/b.png", "textures/c.png"]""", float firstAlpha = 1f)
    {
        foreach (var name in new[] { "a", "b", "c", "play", "pause" })
        {
            _content.Write($"textures/{name}.png");
        }
        _content.Write("animations/drift.json", """{ "length": 4, "loop": true, "curves": { "offsetX": [[0, 0], [2, 10], [4, 0]] } }""");
        _content.Scene("menu", $$"""
            { "name": "Back1", "components": [ { "type": "UiImage", "anchor": "stretch", "rect": [0, 0, 0, 0], "color": [1, 1, 1, {{firstAlpha}}], "texture": "textures/a.png" },
              { "type": "ClipAnimation", "playAutomatically": true, "clips": [ { "name": "drift", "clip": "animations/drift" } ] } ] },
            { "name": "Back2", "components": [ { "type": "UiImage", "anchor": "stretch", "rect": [0, 0, 0, 0], "color": [1, 1, 1, 0], "texture": "textures/b.png" },
              { "type": "ClipAnimation", "playAutomatically": true, "clips": [ { "name": "drift", "clip": "animations/drift" } ] } ] },
            { "name": "GalleryButton", "components": [ { "type": "UiImage", "anchor": "top-left", "rect": [0, 0, 40, 40], "texture": "textures/play.png" },
              { "type": "UiButton", "anchor": "top-left", "rect": [0, 0, 40, 40], "onClick": "Gallery.GalleryState" } ] },
            { "name": "Gallery", "components": [ { "type": "zr_BackGround", "BackGround_1": "Back1", "BackGround_2": "Back2",
              "Images": {{images}}, "LoopAnim": "animations/drift", "m_Delay": 2,
              "PlayerGallery": "GalleryButton", "PlaySprite": "textures/play.png", "PauseSprite": "textures/pause.png" } ] }
            """);
        return _content.Start("menu");
    }

    private static UiImage Image(Engine e, string name) => e.World.Find(name)!.GetComponent<UiImage>()!;

    /// <summary>
    /// The limits are one step of an 8-bit colour from fully clear and fully opaque. Frame 127 at
    /// 60 fps is about 2.1 seconds and frame 89 at 30 fps about 3.0, so the fade follows neither
    /// the clock nor the frame count alone. Changing how it steps will move both numbers.
    /// </summary>
    [Theory]
    [InlineData(60, 127)]
    [InlineData(30, 89)]
    public void Both_images_cross_the_last_visible_step_at_the_frame_the_designers_tuned(int fps, int frame)
    {
        var engine = Gallery();
        var dt = 1f / fps;
        int? crossed = null;
        // Stops after 400 frames, so a fade that never gets there leaves crossed null and fails
        // the comparison instead of hanging.
        for (var f = 1; f <= 400 && crossed is null; f++)
        {
            engine.RunFrame(dt);
            if (Image(engine, "Back1").Color.A < 1f / 255f && Image(engine, "Back2").Color.A > 254f / 255f)
            {
                crossed = f;
            }
        }
        Assert.Equal(frame, crossed);
    }

    /// <summary>
    /// The fade has a long tail: the outgoing image passes the last visible step near frame 127 but
    /// reaches exactly 0 only at frame 750. The loop notices this in frame 751, and the two second
    /// pause begins there.
    /// </summary>
    [Fact]
    public void At_60_fps_the_fade_ends_after_750_frames_and_the_next_picture_starts_fading_in_two_seconds_later()
    {
        var engine = Gallery();
        var gallery = engine.World.Find("Gallery")!.GetComponent<zr_BackGround>()!;
        Run.Frames(engine, 749);
        Assert.True(Image(engine, "Back1").Color.A > 0f);
        Run.Frames(engine, 1);
        Assert.Equal(0f, Image(engine, "Back1").Color.A);
        Assert.True(gallery.Firts); // the loop sees the 0 when it resumes in the next frame
        Run.Frames(engine, 1);
        Assert.False(gallery.Firts);

        // This reaches frame 870, the last one before the pause of 120 frames is over (751 + 120 =
        // 871). The two frames after it cover the change and the start of the new fade.
        Run.Frames(engine, 119);
        Assert.Equal("textures/a.png", Image(engine, "Back1").Texture!.Path);
        Run.Frames(engine, 2);
        Assert.Equal("textures/b.png", Image(engine, "Back1").Texture!.Path); // Images[1] on the hidden image
        Assert.True(Image(engine, "Back1").Color.A > 0f);
    }

    /// <summary>
    /// The picture after the last is the first again, so a list of one gives the same picture each
    /// time.
    /// </summary>
    [Fact]
    public void With_one_picture_every_change_shows_it_again_on_the_hidden_image()
    {
        var engine = Gallery("""["textures/c.png"]""");
        // Frame 871 is when the first pause ends. Back1, hidden by then, gets the new picture,
        // while Back2 still shows the one the scene gave it.
        Run.Frames(engine, 871);
        Assert.Equal(["textures/c.png", "textures/b.png"], new[] { Image(engine, "Back1").Texture!.Path, Image(engine, "Back2").Texture!.Path });
        // Room for one more fade of about 750 frames and a pause of 120, after which the roles
        // have swapped and Back2 gets the picture.
        Run.Frames(engine, 900);
        Assert.Equal(["textures/c.png", "textures/c.png"], new[] { Image(engine, "Back1").Texture!.Path, Image(engine, "Back2").Texture!.Path });
    }

    /// <summary>
    /// Back1 starts with alpha 0, so there is nothing to fade: Firts is already false before the
    /// test runs a frame of its own, and Back2 has not been raised. The next picture therefore
    /// comes after the 120 frame pause and one frame more, not after 871.
    /// </summary>
    [Fact]
    public void An_outgoing_image_already_hidden_ends_the_fade_at_once_and_the_pause_starts()
    {
        var engine = Gallery(firstAlpha: 0f);
        var gallery = engine.World.Find("Gallery")!.GetComponent<zr_BackGround>()!;
        Assert.False(gallery.Firts);
        Assert.Equal(0f, Image(engine, "Back2").Color.A); // nothing moved
        Run.Frames(engine, 121);
        Assert.Equal("textures/b.png", Image(engine, "Back1").Texture!.Path);
    }

    [Fact]
    public void Two_presses_of_the_gallery_button_pause_then_resume_the_loop_and_swap_its_picture_back()
    {
        var engine = Gallery();
        // The clip states are fetched once and read again after each click, so the button must
        // change these same states and not replace them.
        var loops = new[] { "Back1", "Back2" }.Select(n => engine.World.Find(n)!.GetComponent<ClipAnimation>()!["drift"]!).ToArray();
        var button = Image(engine, "GalleryButton");

        // The middle of the 40 by 40 button in the top left corner. Each click gets its own frame,
        // so the second is a new press that undoes the first.
        engine.Input.AddClick(new System.Numerics.Vector2(20, 20));
        Run.Frames(engine, 1);
        // A speed of 0 holds both clips where they are, and setting it back to 1 lets them go on.
        Assert.All(loops, s => Assert.Equal(0f, s.Speed));
        Assert.Equal("textures/pause.png", button.Texture!.Path);

        engine.Input.AddClick(new System.Numerics.Vector2(20, 20));
        Run.Frames(engine, 1);
        Assert.All(loops, s => Assert.Equal(1f, s.Speed));
        Assert.Equal("textures/play.png", button.Texture!.Path);
    }
}
