using Raylib_cs;
using Sortie.Desktop.Input;

namespace Sortie.Desktop.Tests.Input;

/// <summary>
/// The two press state machines between the devices and the game: a mouse button fed press by press, and
/// the keys from raylib's queue. Each case is a run of frames; what happened before each frame is written
/// as letters, and what the game sees in that frame as the expected token.
/// </summary>
public sealed class PressStateTests
{
    // Before the frame: p press, r release, f forget (a scene loaded), g let go (the device says up, no release came).
    // Seen in the frame: P pressed, D down, then the number of clicks (releases).
    [Theory]
    [InlineData("p - r -", "PD0 D0 -1 -0")]
    [InlineData("pr -", "PD1 -0")]          // press and release between two frames: still a press, a held frame and a click
    [InlineData("prp r", "PD1 -1")]         // a click, then a second press still held
    [InlineData("prpr -", "PD2 -0")]        // a double click between two frames is two clicks
    [InlineData("p p r", "PD0 D0 -1")]      // a press while held is no new press
    [InlineData("r -", "-0 -0")]            // a release with nothing held is no click
    [InlineData("p f r", "PD0 -0 -0")]      // held across a scene load: up in the new scene, and letting go is no click
    [InlineData("pf -", "-0 -0")]
    [InlineData("p g p", "PD0 -0 PD0")]     // a lost release: the next press is a press again
    public void A_pointer_button_turns_presses_into_held_frames_and_clicks(string events, string seen)
    {
        var button = new PointerButton();
        var got = new List<string>();
        foreach (var frame in events.Split(' '))
        {
            button.BeginFrame();
            foreach (var e in frame)
            {
                switch (e)
                {
                    case 'p': button.Press(); break;
                    case 'r': button.Release(); break;
                    case 'f': button.Forget(); break;
                    case 'g': button.LetGo(); break;
                }
            }
            got.Add((button.Pressed ? "P" : "") + (button.Down ? "D" : "") + (button.Pressed || button.Down ? "" : "-") + button.Releases);
        }
        Assert.Equal(seen, string.Join(' ', got));
    }

    // Per frame, what the devices showed at the poll: q the key went down since the last frame (it is in the queue),
    // d it is held, - neither; L a scene loaded after the last frame's poll (no token is seen for it).
    // Seen in the frame: P pressed, D down, . neither.
    [Theory]
    [InlineData("qd d -", "PD D .")]
    [InlineData("q -", "PD .")]              // pressed and let go between two frames: still a press
    [InlineData("qd L d d - qd", "PD . . . PD")] // held across a load: up until let go, then a press again
    [InlineData("qd L qd d", "PD PD D")]     // pressed again while held across a load (a repeat): it counts from then on
    [InlineData("d L -", "D .")]
    public void A_key_is_pressed_once_and_a_key_held_across_a_scene_load_is_up_until_let_go(string frames, string seen)
    {
        var queue = new Queue<int>();
        var held = false;
        var keys = new KeyPresses(() => queue.Count > 0 ? queue.Dequeue() : 0, k => k == KeyboardKey.A && held);
        var got = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            if (frame == "L")
            {
                keys.ForgetHeld();
                continue;
            }
            held = frame.Contains('d');
            if (frame.Contains('q'))
            {
                queue.Enqueue((int)KeyboardKey.A);
                // The queue can hold a key twice when it was tapped twice; it is one press in the frame.
                queue.Enqueue((int)KeyboardKey.A);
            }
            keys.Poll();
            var token = (keys.Pressed(KeyboardKey.A) ? "P" : "") + (keys.Down(KeyboardKey.A) ? "D" : "");
            got.Add(token.Length == 0 ? "." : token);
            Assert.False(keys.Pressed(KeyboardKey.B) || keys.Down(KeyboardKey.B));
        }
        Assert.Equal(seen, string.Join(' ', got));
    }

    [Fact]
    public void Key_codes_outside_the_table_are_ignored()
    {
        var queue = new Queue<int>([-5, 400, (int)KeyboardKey.Space]);
        var keys = new KeyPresses(() => queue.Count > 0 ? queue.Dequeue() : 0, _ => true);
        keys.Poll();
        Assert.True(keys.Pressed(KeyboardKey.Space));
        Assert.False(keys.Pressed((KeyboardKey)400));
        Assert.False(keys.Down((KeyboardKey)(-5)));
    }
}
