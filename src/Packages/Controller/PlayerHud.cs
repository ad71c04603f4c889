using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Ui;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>
/// The controller's own heads-up display, on the view object of a level's player: a crosshair, a prompt
/// naming what the player can use from where they stand (a keycard in the view ray; a civilian, bomb or
/// briefcase volume; an exit), the weapon's hit marker, a red flash at the screen's edge toward the last hit
/// taken, and the ring of a use in progress (<see cref="UseProgress"/>). It draws nothing while the game stands still (time scale 0) or the player is down, and only
/// adds to what the level's own components draw.
/// </summary>
public sealed class PlayerHud : Component
{
    /// <summary>How far the view ray finds a keycard: the reach of the game's keycard hunts.</summary>
    public float keycardReach = 5f;

    /// <summary>Seconds the hit marker and the damage marker stay up.</summary>
    public float hitMarkerTime = 0.35f;
    public float damageMarkerTime = 1f;

    private const float CrosshairArm = 9f;
    private const float CrosshairGap = 4f;
    private const float CrosshairThickness = 2f;

    private static readonly (string Tag, string Prompt)[] _tagPrompts =
    [
        (TagNames.Key, "Hold {Use} to take the keycard"),
        (TagNames.Civilian, "Hold {Use} to rescue the civilian"),
        (TagNames.Bomb, "Hold {Use} to defuse the bomb"),
        (TagNames.Briefcase, "Hold {Use} to take the briefcase"),
    ];

    private readonly GuiStyle _mark = new() { Name = "hud-mark", BackgroundColor = new Color(1f, 1f, 1f, 0.9f) };
    private readonly GuiStyle _shade = new() { Name = "hud-shade", BackgroundColor = new Color(0f, 0f, 0f, 0.55f) };
    private readonly GuiStyle _hit = new() { Name = "hud-hit", BackgroundColor = new Color(1f, 0.3f, 0.2f, 0.95f) };
    private readonly GuiStyle _damage = new() { Name = "hud-damage", BackgroundColor = new Color(0.9f, 0.05f, 0.05f, 0.6f) };
    private readonly GuiStyle _vignette = new() { Name = "hud-vignette", BackgroundColor = new Color(0.85f, 0f, 0f, 1f) };
    private readonly GuiStyle _ringTrack = new() { Name = "hud-ring-track", BackgroundColor = new Color(0f, 0f, 0f, 0.6f) };
    private readonly GuiStyle _ringFill = new() { Name = "hud-ring-fill", BackgroundColor = new Color(0.35f, 1f, 0.45f, 1f) };
    private readonly GuiStyle _prompt = new() { Name = "hud-prompt", FontSize = 24, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.95f, 0.7f) };

    private BoundText _promptText;
    private GameObject? _player;
    private Collider? _playerCollider;
    private PlayerHealth? _health;
    private Weapon? _weapon;

    /// <summary>The prompt shown in this frame, null when none (for tests and the window's layout checks).</summary>
    public string? Prompt { get; private set; }

    protected override void Start()
    {
        _player = GetComponent<CameraControl>()?.playerObj ?? GameObject.GetComponentInParent<PlayerMotor>()?.GameObject;
        if (_player is null)
        {
            ReportUnset("player", "no CameraControl.playerObj and no PlayerMotor above the view: the prompt cannot tell what is in reach");
        }
        _playerCollider = _player?.GetComponent<Collider>();
        _health = _player?.GetComponent<PlayerHealth>();
        _weapon = GetComponent<Weapon>();
    }

    protected override void Update() =>
        Prompt = Engine.Time.TimeScale > 0f && _health is not { IsDead: true } && FindPrompt() is { } raw ? _promptText.Get(Engine.Input.Bindings, raw) : null;

    protected override void OnGUI()
    {
        if (Engine.Time.TimeScale <= 0f || _health is { IsDead: true })
        {
            return;
        }
        var gui = Engine.Gui;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        var cx = MathF.Round(w * 0.5f);
        var cy = MathF.Round(h * 0.5f);
        DrawCrosshair(cx, cy);
        var now = Engine.Time.Time;
        var scale = CanvasScale.Factor((int)w, (int)h);
        if (_health is not null && now - _health.LastHitTime < damageMarkerTime)
        {
            DrawDamage(w, h, cx, cy, 1f - (now - _health.LastHitTime) / damageMarkerTime, _health.LastHitFrom);
        }
        if (_weapon is not null && now - _weapon.LastHitTime < hitMarkerTime)
        {
            DrawHitMarker(cx, cy, scale);
        }
        if (UseProgress.Of(Engine).TryGet(out var progress))
        {
            DrawRing(cx, cy, 34f * scale, progress, scale);
        }
        if (Prompt is { } text)
        {
            // Below the band just under the crosshair, where the keycard hunts show their icon and count.
            // Sized as the scene's UI is: against the 1280x720 reference, scaled to the window.
            var s = CanvasScale.Factor((int)w, (int)h);
            _prompt.FontSize = CanvasScale.FontSize(24, s);
            gui.Label(new Rect(cx - 400f * s, cy + h * 0.2f, 800f * s, 36f * s), text, _prompt);
        }
    }

    private static readonly (float X, float Y)[] _diagonals = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    private void DrawCrosshair(float cx, float cy)
    {
        var gui = Engine.Gui;
        // A dark edge under the white arms keeps them visible on a light wall.
        for (var pass = 0; pass < 2; pass++)
        {
            var style = pass == 0 ? _shade : _mark;
            var grow = pass == 0 ? 1f : 0f;
            var t = CrosshairThickness + 2f * grow;
            var arm = CrosshairArm + 2f * grow;
            var half = t * 0.5f;
            gui.Box(new Rect(cx - half, cy - CrosshairGap - CrosshairArm - grow, t, arm), "", style);
            gui.Box(new Rect(cx - half, cy + CrosshairGap - grow, t, arm), "", style);
            gui.Box(new Rect(cx - CrosshairGap - CrosshairArm - grow, cy - half, arm, t), "", style);
            gui.Box(new Rect(cx + CrosshairGap - grow, cy - half, arm, t), "", style);
        }
    }

    /// <summary>The hit tick: a red X of four strokes round the crosshair, each over a dark edge so it shows on any wall.</summary>
    private void DrawHitMarker(float cx, float cy, float scale)
    {
        var gui = Engine.Gui;
        var size = MathF.Max(4f, MathF.Round(4f * scale));
        for (var pass = 0; pass < 2; pass++)
        {
            var style = pass == 0 ? _shade : _hit;
            var grow = pass == 0 ? 2f : 0f;
            foreach (var (dx, dy) in _diagonals)
            {
                for (var step = 0; step < 5; step++)
                {
                    var r = (9f + step * 3.5f) * scale;
                    gui.Box(new Rect(cx + dx * r - size * 0.5f - grow, cy + dy * r - size * 0.5f - grow, size + 2f * grow, size + 2f * grow), "", style);
                }
            }
        }
    }

    /// <summary>
    /// A hit taken: the screen's edges flash red toward the side the shot came from (the top edge for a shot from
    /// ahead, the bottom for one from behind), fading over <see cref="damageMarkerTime"/>, and a red block on a circle
    /// round the crosshair points the same way.
    /// </summary>
    private void DrawDamage(float w, float h, float cx, float cy, float strength, Vector3 from)
    {
        var to = from - Transform.Position;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var ahead = to.X * forward.X + to.Z * forward.Z;
        var side = to.X * right.X + to.Z * right.Z;
        var angle = MathF.Atan2(side, ahead);
        var gui = Engine.Gui;
        var tint = gui.Color;
        var sin = MathF.Sin(angle);
        var cos = MathF.Cos(angle);
        // Bands from the edge inward, each fainter: a vignette on the shot's side.
        const int Bands = 8;
        var depthX = w * 0.22f / Bands;
        var depthY = h * 0.22f / Bands;
        for (var i = 0; i < Bands; i++)
        {
            var fall = 0.6f * strength * (1f - i / (float)Bands);
            if (sin < -0.2f || sin > 0.2f)
            {
                gui.Color = new Color(1f, 1f, 1f, fall * MathF.Abs(sin));
                var x = sin < 0f ? i * depthX : w - (i + 1) * depthX;
                gui.Box(new Rect(x, 0f, depthX, h), "", _vignette);
            }
            if (cos < -0.2f || cos > 0.2f)
            {
                gui.Color = new Color(1f, 1f, 1f, fall * MathF.Abs(cos));
                var y = cos > 0f ? i * depthY : h - (i + 1) * depthY;
                gui.Box(new Rect(0f, y, w, depthY), "", _vignette);
            }
        }
        gui.Color = tint;
        var (mx, my) = DamageMarkerCentre(cx, cy, MathF.Min(w, h) * 0.3f, angle);
        gui.Box(new Rect(mx - 18f, my - 18f, 36f, 36f), "", _damage);
    }

    /// <summary>The use ring: a dark track round the crosshair that fills clockwise from the top with <paramref name="fraction"/>.</summary>
    private void DrawRing(float cx, float cy, float radius, float fraction, float scale)
    {
        const int Dots = 32;
        var gui = Engine.Gui;
        var dot = MathF.Max(5f, MathF.Round(6f * scale));
        var lit = (int)MathF.Ceiling(fraction * Dots);
        for (var i = 0; i < Dots; i++)
        {
            var a = i * MathF.Tau / Dots;
            var x = cx + MathF.Sin(a) * radius;
            var y = cy - MathF.Cos(a) * radius;
            gui.Box(new Rect(x - dot * 0.5f - 1f, y - dot * 0.5f - 1f, dot + 2f, dot + 2f), "", _ringTrack);
            if (i < lit)
            {
                gui.Box(new Rect(x - dot * 0.5f, y - dot * 0.5f, dot, dot), "", _ringFill);
            }
        }
    }

    /// <summary>Where the damage marker sits for a hit from <paramref name="angle"/> radians clockwise of straight ahead.</summary>
    public static (float X, float Y) DamageMarkerCentre(float cx, float cy, float radius, float angle) =>
        (cx + MathF.Sin(angle) * radius, cy - MathF.Cos(angle) * radius);

    private string? FindPrompt()
    {
        var physics = Engine.Physics;
        var view = Transform;
        if (physics.Raycast(view.Position, view.Forward, out var hit, keycardReach, _player) && hit.GameObject.CompareTag(TagNames.Key))
        {
            return hit.GameObject.GetComponent<PickupPrompt>() is IUsePrompt { UsePrompt: { } named } ? named : _tagPrompts[0].Prompt;
        }
        if (_playerCollider is null)
        {
            return null;
        }
        var body = _playerCollider.WorldBounds;
        var colliders = physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || !c.IsActiveInPhysics || !c.WorldBounds.Overlaps(body))
            {
                continue;
            }
            var o = c.GameObject;
            for (var t = 1; t < _tagPrompts.Length; t++)
            {
                if (o.CompareTag(_tagPrompts[t].Tag))
                {
                    return _tagPrompts[t].Prompt;
                }
            }
            if (o.GetComponent<IUsePrompt>() is { UsePrompt: { } prompt })
            {
                return prompt;
            }
        }
        return null;
    }
}
