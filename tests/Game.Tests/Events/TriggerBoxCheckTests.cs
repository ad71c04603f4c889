/*
 * Validates a scene with three TriggerBox2 volumes and expects the problems as warnings, in the
 * list passed in, while the returned errors stay empty.
 */
using Sortie.Core.Content;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Events.EventScene;

namespace Sortie.Game.Tests.Events;

public sealed class TriggerBoxCheckTests : ProcessWide
{
    [Fact]
    public void CheckWarnsOfAnInvisibleSubtitleAndASoundWithoutASourceButPassesTheScene()
    {
        // Quiet sets a text and a sound but lacks both a visible colour and an AudioSource, so it
        // earns two warnings. Fine supplies both, and Silent uses neither feature, so they must
        // add nothing.
        using var content = new TestContent().Write("sounds/a.wav").Scene("level0", string.Join(", ",
            Volume("Quiet", """{ "type": "TriggerBox2", "showText": "Hello", "playAudio": "sounds/a.wav" }"""),
            Volume("Fine", """{ "type": "TriggerBox2", "showText": "Hello", "textColor": [1, 1, 1, 1], "playAudio": "sounds/a.wav" }, { "type": "AudioSource" }"""),
            Volume("Silent", """{ "type": "TriggerBox2" }""")));
        var warnings = new List<ContentError>();

        var errors = content.Library().Validate(warnings);

        Assert.Empty(errors);
        Assert.Equal(
            [
                "scenes/level0.json: object 'Quiet', field 'TriggerBox2.textColor': the subtitle is invisible: its alpha is 0 (give four channels, e.g. [1, 1, 1, 1])",
                "scenes/level0.json: object 'Quiet', field 'TriggerBox2.playAudio': there is no AudioSource on this object, so the sound never plays",
            ],
            warnings.Select(w => w.ToString()));
    }
}
