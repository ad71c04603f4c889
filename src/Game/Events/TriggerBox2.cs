using System.Numerics;
using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Audio;
using Sortie.Core.Content;
using Sortie.Core.Gizmos;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Color = Sortie.Core.Primitives.Color;

namespace Sortie.Game.Events;

/// <summary>
/// The levels' general scripted event. When a body walks into the volume on this object, the box spends one
/// of its <see cref="triggerCount"/> entries; an entry by an allowed tag plays a sound, shows a subtitle at the
/// bottom of the screen for <see cref="textTime"/> seconds, sends a message, cross-fades an animation, makes a
/// copy of a template and switches an object, each only when its fields are set. When the count is spent, or
/// a body with another tag walks in, the box removes itself. In the level preview it places the copy's
/// position one unit in front of the box and draws its outline.
/// </summary>
public sealed class TriggerBox2 : Component, IDrawGizmos, IContentCheck
{
    public const string Placeholder = "Subtitle text here...";
    private const float AnimationFade = 0.3f;

    public GameObject? animationTarget;
    public float audioVolume;
    public bool isEnabled;
    private bool gotext;
    public GameObject? messageTarget;
    public string playAnimation = "";
    public AudioClip? playAudio;
    public string sendMessage = "";
    public string showText = Placeholder;
    public GameObject? spawnGameobject;
    public Vector3 spawnPosition;
    private GuiStyle? style;
    public GameObject? targetgameObject;
    public Color textColor;
    public Font? textFont;
    public FontStyle textFontStyle;
    public int textSize = 18;
    public float textTime;
    public string triggerByTag1 = TagNames.Player;
    public string triggerByTag2 = "";
    public int triggerCount = 1;
    public Color triggerboxColor;
    private bool onetime;

    /// <summary>The subtitle is on screen (tests and the preview read it).</summary>
    public bool IsShowingText => gotext;

    /// <summary>The subtitle's style as it was built when the box was created.</summary>
    public GuiStyle? TextStyle => style;

    protected override void Awake()
    {
        style = new GuiStyle
        {
            Name = GameObject.Name + " subtitle",
            Alignment = TextAnchor.MiddleCenter,
            FontSize = textSize,
            TextColor = textColor,
            Bold = textFontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            Italic = textFontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            Font = textFont,
        };
    }

    protected override void Update()
    {
        if (spawnGameobject is not null && !onetime && !Engine.IsPlaying)
        {
            onetime = true;
            spawnPosition = Transform.Position + Vector3.UnitZ;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        triggerCount--;
        if (triggerCount < 0)
        {
            Destroy(GameObject);
            return;
        }
        if (!other.GameObject.CompareTag(triggerByTag1) && !other.GameObject.CompareTag(triggerByTag2))
        {
            Destroy(GameObject);
            return;
        }
        if (playAudio is not null)
        {
            PlaySound();
        }
        if (!string.Equals(showText, Placeholder, StringComparison.Ordinal))
        {
            gotext = true;
            StartCoroutine(textCount());
        }
        if (!string.IsNullOrEmpty(sendMessage) && messageTarget is not null)
        {
            SendNamedMessage();
        }
        if (!string.IsNullOrEmpty(playAnimation) && animationTarget is not null)
        {
            CrossFadeAnimation();
        }
        if (spawnGameobject is not null)
        {
            SpawnCopy();
        }
        if (targetgameObject is not null)
        {
            if (targetgameObject.IsDestroyed)
            {
                ReportUnset(nameof(targetgameObject), "its object is already gone, so nothing is switched");
            }
            else
            {
                targetgameObject.SetActive(isEnabled);
            }
        }
    }

    private IEnumerator<Wait> textCount()
    {
        yield return Wait.ForSeconds(textTime);
        gotext = false;
    }

    protected override void OnGUI()
    {
        var lines = SubtitleLines.Of(Engine);
        if (!gotext)
        {
            lines.Release(this);
            return;
        }
        var rect = SubtitleRect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        // Another subtitle still up: this one goes on the line above, not over it.
        var line = lines.LineOf(this);
        Engine.Gui.Label(rect with { Y = rect.Y - line * LineStep(style?.FontSize ?? textSize) }, showText, style);
    }

    protected override void OnDestroy() => SubtitleLines.Of(Engine).Release(this);

    /// <summary>A 200 by 100 band centred across the screen, its lower edge on the bottom of the screen.</summary>
    public static Rect SubtitleRect(int screenWidth, int screenHeight) => new(screenWidth / 2 - 100, screenHeight - 100, 200, 100);

    /// <summary>How far a subtitle shown over another one stands above it: a line of its text and a half.</summary>
    public static float LineStep(int textSize) => MathF.Ceiling(1.5f * (textSize > 0 ? textSize : 18));

    private void PlaySound()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            ReportUnset("AudioSource", "this object has no AudioSource, so playAudio is not played");
            return;
        }
        source.PlayOneShot(playAudio, audioVolume);
    }

    private void SendNamedMessage()
    {
        var target = messageTarget!;
        if (target.IsDestroyed)
        {
            ReportUnset(nameof(messageTarget), $"its object is already gone, so {sendMessage} is not sent");
            return;
        }
        if (!NamedMessage.Send(target, sendMessage))
        {
            Engine.Log.WriteOnce($"message:{GameObject.Id}:{sendMessage}",
                $"{GameObject.Name}: TriggerBox2.sendMessage: no live component on '{target.Name}' has a public method {sendMessage}() to receive it");
        }
    }

    private void CrossFadeAnimation()
    {
        var target = animationTarget!;
        var clips = target.IsDestroyed ? null : target.GetComponent<ClipAnimation>();
        if (clips is null)
        {
            ReportUnset(nameof(animationTarget), target.IsDestroyed
                ? $"its object is already gone, so {playAnimation} does not play"
                : $"'{target.Name}' has no ClipAnimation, so {playAnimation} does not play");
            return;
        }
        clips.CrossFade(playAnimation, AnimationFade, PlayMode.StopAll);
    }

    private void SpawnCopy()
    {
        var template = spawnGameobject!;
        if (template.IsDestroyed)
        {
            ReportUnset(nameof(spawnGameobject), "its template is already gone, so no copy is made");
            return;
        }
        Engine.World.Instantiate(template, spawnPosition, Quaternion.Identity);
    }

    public void OnDrawGizmos(GizmoList gizmos)
    {
        var collider = GetComponent<Collider>();
        // A colour left at its default is clear; the preview would then show nothing, so it falls back.
        gizmos.Color = triggerboxColor.A > 0f ? triggerboxColor : GizmoList.DefaultColor;
        if (collider is not null)
        {
            var bounds = collider.WorldBounds;
            gizmos.DrawWireCube(bounds.Center, bounds.Max - bounds.Min);
        }
        if (spawnGameobject is not null)
        {
            gizmos.DrawMarker(spawnPosition, 0.4f);
        }
    }

    public IEnumerable<(string Field, string Message)> ContentWarnings()
    {
        if (!string.Equals(showText, Placeholder, StringComparison.Ordinal) && textColor.A <= 0f)
        {
            yield return (nameof(textColor), "the subtitle is invisible: its alpha is 0 (give four channels, e.g. [1, 1, 1, 1])");
        }
        if (playAudio is not null && GetComponent<AudioSource>() is null)
        {
            yield return (nameof(playAudio), "there is no AudioSource on this object, so the sound never plays");
        }
    }
}
