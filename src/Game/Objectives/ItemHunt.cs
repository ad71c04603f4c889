using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;

namespace Sortie.Game.Objectives;

/// <summary>
/// What the four item hunts (keycards, keycards of the newer levels, PDAs, teddy bears) share: while an item
/// tagged "Key" lies straight ahead within 5 units the item icon shows; holding "Use" collects it and shows the
/// counter label for 3 s. Once the count equals the number of items there were at creation, the all-collected
/// message shows for 3 s and, <see cref="SwitchDelay"/> after it first showed, the hunt's own
/// <see cref="SwitchTriggers"/> runs. Each hunt keeps its label suffix, message, delay and trigger fields.
/// </summary>
public abstract class ItemHunt : Component
{
    public Texture? textureIcon;
    public GuiStyle? fontToUse;
    public AudioClip? pickupSound;
    private bool looking;
    private int collectedKeys;
    private GameObject[] keys = [];
    private int maxKeys;
    private bool keyCollected;
    private bool once;
    private bool once2;

    private readonly CountLabel _label;
    private readonly string _allCollected;
    private GameObject? _ownBody;

    private protected ItemHunt(string suffix, string allCollected)
    {
        _label = new CountLabel(suffix);
        _allCollected = allCollected;
    }

    /// <summary>Seconds from the all-collected message to <see cref="SwitchTriggers"/>.</summary>
    private protected abstract float SwitchDelay { get; }

    /// <summary>The hunt's own objects switched on or off once everything is collected.</summary>
    private protected abstract void SwitchTriggers();

    protected override void Awake()
    {
        keys = ObjectiveItems.Snapshot(Engine);
        maxKeys = keys.Length;
        _ownBody = ObjectiveItems.OwnBody(this);
    }

    protected override void Update()
    {
        if (!ObjectiveItems.InView(this, _ownBody, out var item))
        {
            looking = false;
            return;
        }
        looking = true;
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        if (pickupSound is null)
        {
            ReportUnset(nameof(pickupSound), "pickups are silent");
        }
        else
        {
            Engine.Audio.PlayClipAtPoint(pickupSound, Transform.Position, 1f);
        }
        keyCollected = true;
        Engine.World.Destroy(item);
        if (!once)
        {
            once = true;
            collectedKeys++;
        }
    }

    protected override void OnGUI()
    {
        var w = Engine.Platform.ScreenWidth;
        var h = Engine.Platform.ScreenHeight;
        // A pause or level-end panel stops time and covers the level: the item's icon is not drawn over it.
        if (looking && Engine.Time.TimeScale > 0f)
        {
            if (textureIcon is null)
            {
                ReportUnset(nameof(textureIcon), "no item icon is drawn");
            }
            else
            {
                Engine.Gui.DrawTexture(new Rect(w / 2, h / 2, w / 20, w / 20), textureIcon);
            }
        }
        if (keyCollected)
        {
            DrawText(new Rect(w / 100, h / 10, w, h), _label.Text(collectedKeys, maxKeys));
            StartCoroutine(GUIcountdown());
        }
        if (collectedKeys == maxKeys && !keyCollected && !once2)
        {
            DrawText(new Rect(w / 100, -(h / 10), w, h), _allCollected);
            StartCoroutine(waitForObj());
            StartCoroutine(GUIcountdown2());
        }
    }

    private void DrawText(Rect rect, string text)
    {
        if (fontToUse is null)
        {
            ReportUnset(nameof(fontToUse), "the counter label and the all-collected message are not drawn");
            return;
        }
        Engine.Gui.Label(rect, text, fontToUse);
    }

    private IEnumerator<Wait> GUIcountdown()
    {
        once = false;
        yield return Wait.ForSeconds(3f);
        keyCollected = false;
        // Hiding the label drops the count guard too. A pickup in the frame in which an older countdown hides
        // the label gets no countdown of its own (the label is down before the GUI passes run), so without this
        // the guard stayed up and the next item vanished uncounted, and the level could never be completed.
        once = false;
    }

    private IEnumerator<Wait> GUIcountdown2()
    {
        yield return Wait.ForSeconds(3f);
        once2 = true;
    }

    private IEnumerator<Wait> waitForObj()
    {
        yield return Wait.ForSeconds(SwitchDelay);
        SwitchTriggers();
    }
}
