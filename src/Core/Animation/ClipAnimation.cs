using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Core.Animation;

/// <summary>
/// Clip animation without a state machine: a set of named clips that code plays or cross-fades to
/// (trigger boxes cross-fade a door open, a lamp swinging). Clips run in scaled time at their own speed;
/// while several are weighted in, each curve shows their weighted mix. Curves move the object from the
/// pose it had when this component was created (see <see cref="AnimationClip"/> for the curves).
/// </summary>
public sealed class ClipAnimation : Component
{
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private Vector3 _restScale;
    private float _restAlpha = 1f;

    public ClipState[] Clips { get; set; } = [];

    /// <summary>Plays the first clip as soon as the object is created.</summary>
    public bool PlayAutomatically { get; set; }

    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in Clips)
            {
                if (s.Name == name)
                {
                    return s;
                }
            }
            return null;
        }
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in Clips)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected override void Awake()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        _restAlpha = GetComponent<UiImage>()?.Color.A ?? GetComponent<UiText>()?.Color.A ?? 1f;
        if (PlayAutomatically && Clips.Length > 0)
        {
            Play(Clips[0].Name);
        }
    }

    /// <summary>Plays a clip from its start at full weight at once, stopping the others of its layer (or all).</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(name);
        if (state is null)
        {
            return false;
        }
        foreach (var s in Clips)
        {
            if (s != state && Stops(mode, state, s))
            {
                StopState(s);
            }
        }
        state.Enabled = true;
        state.Time = 0f;
        state.Weight = state.TargetWeight = 1f;
        state.FadeRate = 0f;
        Apply();
        return true;
    }

    /// <summary>
    /// Fades a clip in over <paramref name="fadeLength"/> seconds while the others of its layer (or all) fade
    /// out and stop. A clip that is playing goes on from where it is; a stopped one starts at its beginning.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (fadeLength <= 0f)
        {
            return Play(name, mode);
        }
        var state = Find(name);
        if (state is null)
        {
            return false;
        }
        var rate = 1f / fadeLength;
        foreach (var s in Clips)
        {
            if (s != state && s.Enabled && Stops(mode, state, s))
            {
                s.TargetWeight = 0f;
                s.FadeRate = rate;
            }
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Time = 0f;
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        state.FadeRate = rate;
        return true;
    }

    /// <summary>Stops every clip; the object keeps the pose it has.</summary>
    public void Stop()
    {
        foreach (var s in Clips)
        {
            StopState(s);
        }
    }

    protected override void Update()
    {
        if (!IsPlayingAny)
        {
            return;
        }
        var dt = Engine.Time.DeltaTime;
        foreach (var s in Clips)
        {
            if (!s.Enabled)
            {
                continue;
            }
            if (s.Weight != s.TargetWeight)
            {
                s.Weight = s.FadeRate <= 0f ? s.TargetWeight
                    : s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + s.FadeRate * dt)
                    : MathF.Max(s.TargetWeight, s.Weight - s.FadeRate * dt);
            }
            s.Time += dt * s.Speed;
        }
        Apply();
        foreach (var s in Clips)
        {
            var ended = s.EffectiveWrap == WrapMode.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0f);
            if (s.Enabled && (ended || s.TargetWeight <= 0f && s.Weight <= 0f))
            {
                StopState(s);
            }
        }
    }

    private ClipState? Find(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Engine.Log.WriteOnce($"clip:{GameObject.Id}:{name}", $"{GameObject.Name}: ClipAnimation has no clip named '{name}'");
        }
        return state;
    }

    private static bool Stops(PlayMode mode, ClipState played, ClipState other) => mode == PlayMode.StopAll || other.Layer == played.Layer;

    private static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Weight = s.TargetWeight = 0f;
        s.FadeRate = 0f;
        s.Time = 0f;
    }

    /// <summary>Each curve is the mix of the clips that have it: rest + sum of weight x (value - rest), the weights
    /// scaled down when they add up to more than 1.</summary>
    private void Apply()
    {
        Vector3 offset = default, euler = default;
        float scale = 0f, alpha = 0f;
        Vector3 offsetWeight = default, eulerWeight = default;
        float scaleWeight = 0f, alphaWeight = 0f;
        foreach (var s in Clips)
        {
            if (!s.Enabled || s.Weight <= 0f || s.Clip is null)
            {
                continue;
            }
            var w = s.Weight;
            var t = s.SampleTime;
            foreach (var (name, keys) in s.Clip.Curves)
            {
                if (keys.Length == 0)
                {
                    continue;
                }
                var v = AnimationClip.Sample(keys, t);
                switch (name)
                {
                    case "offsetX": offset.X += w * v; offsetWeight.X += w; break;
                    case "offsetY": offset.Y += w * v; offsetWeight.Y += w; break;
                    case "offsetZ": offset.Z += w * v; offsetWeight.Z += w; break;
                    case "pitch": euler.X += w * v; eulerWeight.X += w; break;
                    case "yaw": euler.Y += w * v; eulerWeight.Y += w; break;
                    case "roll": euler.Z += w * v; eulerWeight.Z += w; break;
                    case "scale": scale += w * (v - 1f); scaleWeight += w; break;
                    case "alpha": alpha += w * (v - _restAlpha); alphaWeight += w; break;
                }
            }
        }
        if (offsetWeight != Vector3.Zero)
        {
            Transform.LocalPosition = _restPosition + offset / Vector3.Max(offsetWeight, Vector3.One);
        }
        if (eulerWeight != Vector3.Zero)
        {
            Transform.LocalRotation = _restRotation * Rotations.FromEuler(euler / Vector3.Max(eulerWeight, Vector3.One));
        }
        if (scaleWeight > 0f)
        {
            Transform.LocalScale = _restScale * (1f + scale / MathF.Max(scaleWeight, 1f));
        }
        if (alphaWeight > 0f)
        {
            var a = _restAlpha + alpha / MathF.Max(alphaWeight, 1f);
            if (GetComponent<UiImage>() is { } img) img.Color = img.Color.WithAlpha(a);
            if (GetComponent<UiText>() is { } txt) txt.Color = txt.Color.WithAlpha(a);
        }
    }
}
