using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Ui;

namespace Sortie.Game.Menus;

/// <summary>
/// The menu background: two stacked images that cross-fade without end. While one fades out the other fades in,
/// then after <see cref="m_Delay"/> seconds the hidden one gets the next picture of <see cref="Images"/> and the
/// roles swap. Both images also play the looping clip <c>LoopAnim</c>; <see cref="GalleryState"/> (the gallery's
/// play/pause button) freezes or resumes it. The fade maths are single precision, as the designers tuned them:
/// t grows by the frame time over 25 and each frame moves the alphas by the fraction t of what is left.
/// </summary>
public sealed class zr_BackGround : Component
{
    public UiImage? BackGround_1;
    public UiImage? BackGround_2;
    public Texture[] Images = [];
    [SceneField] private AnimationClip? LoopAnim = null;
    public bool Firts = true;
    public float m_Delay = 2f;
    public UiImage? PlayerGallery;
    public Texture? PlaySprite;
    public Texture? PauseSprite;
    private int NextImage;
    private bool m_state = true;

    protected override void Awake() => StartCoroutine(FirtsFade());

    /// <summary>Bound to the gallery's play/pause button.</summary>
    public void GalleryState()
    {
        m_state = !m_state;
        SetLoopSpeed(BackGround_1, nameof(BackGround_1));
        SetLoopSpeed(BackGround_2, nameof(BackGround_2));
        if (PlayerGallery is null)
        {
            ReportUnset(nameof(PlayerGallery), "the button's picture does not change");
            return;
        }
        var sprite = m_state ? PlaySprite : PauseSprite;
        if (sprite is null)
        {
            ReportUnset(m_state ? nameof(PlaySprite) : nameof(PauseSprite), "the button keeps its picture");
            return;
        }
        PlayerGallery.Texture = sprite;
    }

    private IEnumerator<Wait> FirtsFade() => Fade(BackGround_1, BackGround_2, nameof(BackGround_1), nameof(BackGround_2));

    private IEnumerator<Wait> SecondFade() => Fade(BackGround_2, BackGround_1, nameof(BackGround_2), nameof(BackGround_1));

    private IEnumerator<Wait> Fade(UiImage? outgoingImage, UiImage? incomingImage, string outgoingField, string incomingField)
    {
        if (outgoingImage is null || incomingImage is null)
        {
            ReportUnset(outgoingImage is null ? outgoingField : incomingField, "the background does not fade");
            yield break;
        }
        var outgoing = outgoingImage.Color;
        var incoming = incomingImage.Color;
        var t = 0f;
        while (outgoing.A > 0f)
        {
            t += Engine.Time.DeltaTime / 25f;
            outgoing = outgoing with { A = Lerp(outgoing.A, 0f, t) };
            incoming = incoming with { A = Lerp(incoming.A, 1f, t) };
            outgoingImage.Color = outgoing;
            incomingImage.Color = incoming;
            yield return Wait.NextFrame;
        }
        Firts = !Firts;
        StartCoroutine(Delay());
    }

    private IEnumerator<Wait> Delay()
    {
        yield return Wait.ForSeconds(m_Delay);
        Change();
    }

    private void Change()
    {
        if (Images.Length == 0)
        {
            // Nothing to show next: the two images keep cross-fading the pictures they have.
            ReportUnset(nameof(Images), "the background keeps its pictures");
        }
        else
        {
            NextImage = (NextImage + 1) % Images.Length;
        }
        var target = Firts ? BackGround_2 : BackGround_1;
        if (target is not null && Images.Length > 0)
        {
            target.Texture = Images[NextImage];
        }
        StartCoroutine(Firts ? FirtsFade() : SecondFade());
    }

    private void SetLoopSpeed(UiImage? image, string field)
    {
        if (image is null)
        {
            ReportUnset(field, "its loop animation is not paused or resumed");
            return;
        }
        if (LoopAnim is null)
        {
            ReportUnset(nameof(LoopAnim), "there is no loop animation to pause or resume");
            return;
        }
        var state = image.GetComponent<ClipAnimation>()?[ClipName(LoopAnim)];
        if (state is null)
        {
            Engine.Log.WriteOnce($"gallery:{image.GameObject.Id}",
                $"{image.GameObject.Name}: has no ClipAnimation with a clip named '{ClipName(LoopAnim)}'; {GameObject.Name}: zr_BackGround cannot pause it");
            return;
        }
        state.Speed = m_state ? 1f : 0f;
    }

    /// <summary>A clip is known by its file name ("animations/menu-drift" is "menu-drift").</summary>
    private static string ClipName(AnimationClip clip) => Path.GetFileNameWithoutExtension(clip.Path);

    /// <summary>a + (b − a)·t with t clamped to [0, 1], in single precision.</summary>
    private static float Lerp(float a, float b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + (b - a) * t;
    }
}
