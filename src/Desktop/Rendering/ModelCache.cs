using Raylib_cs;
using Sortie.Core.Logging;
using RayModel = Raylib_cs.Model;

namespace Sortie.Desktop.Rendering;

/// <summary>The content folder's .glb models on the GPU, loaded through raylib the first time something draws
/// them, with their clips. A file that does not load is logged once and reads as null: the look's shape is drawn.</summary>
internal sealed unsafe class ModelCache : IDisposable
{
    private readonly Dictionary<string, LoadedModel?> _byPath = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    public ModelCache(DebugLog log)
    {
        _log = log;
    }

    public LoadedModel? Get(Core.Assets.Model model)
    {
        if (_byPath.TryGetValue(model.FullPath, out var known))
        {
            return known;
        }
        var loaded = Load(model);
        _byPath[model.FullPath] = loaded;
        return loaded;
    }

    private LoadedModel? Load(Core.Assets.Model model)
    {
        if (!File.Exists(model.FullPath))
        {
            _log.WriteOnce("model:" + model.FullPath, $"model '{model.Path}' is missing; drawing the look's shape instead");
            return null;
        }
        var m = Raylib.LoadModel(model.FullPath);
        if (m.MeshCount <= 0 || m.Meshes == null)
        {
            _log.WriteOnce("model:" + model.FullPath, $"model '{model.Path}' could not be read; drawing the look's shape instead");
            return null;
        }
        var count = 0;
        ModelAnimation* animations = m.BoneCount > 0 ? Raylib.LoadModelAnimations(model.FullPath, ref count) : null;
        return new LoadedModel(m, animations, animations == null ? 0 : count);
    }

    public void Dispose()
    {
        foreach (var m in _byPath.Values)
        {
            m?.Unload();
        }
        _byPath.Clear();
    }
}

/// <summary>One loaded model: its meshes, each mesh's colour, and its clips by name.</summary>
internal sealed unsafe class LoadedModel
{
    private const float FrameSeconds = 0.017f;
    private readonly ModelAnimation* _animations;
    private readonly int _animationCount;
    private readonly Dictionary<string, int> _clips = new(StringComparer.Ordinal);
    private int _posed = -1;
    private int _posedFrame = -1;

    public LoadedModel(RayModel model, ModelAnimation* animations, int animationCount)
    {
        Model = model;
        _animations = animations;
        _animationCount = animationCount;
        for (var i = 0; i < animationCount; i++)
        {
            var name = new string((sbyte*)animations[i].Name);
            _clips.TryAdd(name, i);
        }
        Colours = new Color[model.MeshCount];
        for (var i = 0; i < model.MeshCount; i++)
        {
            var material = model.MeshMaterial != null ? model.MeshMaterial[i] : 0;
            Colours[i] = material >= 0 && material < model.MaterialCount ? model.Materials[material].Maps[(int)MaterialMapIndex.Albedo].Color : Color.White;
        }
    }

    public RayModel Model { get; }

    public bool Skinned => Model.BoneCount > 0 && _animationCount > 0;

    /// <summary>The base colour of each mesh, as the file's materials give it.</summary>
    public Color[] Colours { get; }

    public int ClipCount => _animationCount;

    /// <summary>Poses the skeleton for clip <paramref name="clip"/> (or "Idle", or the first) at
    /// <paramref name="seconds"/> into it: "Idle" and "Walk" loop, the others hold their last pose.</summary>
    public void Pose(string? clip, float seconds)
    {
        if (!Skinned)
        {
            return;
        }
        if (clip is null || !_clips.TryGetValue(clip, out var index))
        {
            index = _clips.TryGetValue("Idle", out var idle) ? idle : 0;
            clip = null;
        }
        var animation = _animations[index];
        var frames = Math.Max(1, animation.FrameCount);
        var frame = (int)(Math.Max(0f, seconds) / FrameSeconds);
        var loops = clip is null or "Idle" or "Walk";
        frame = loops ? frame % frames : Math.Min(frame, frames - 1);
        if (index == _posed && frame == _posedFrame)
        {
            return;
        }
        Raylib.UpdateModelAnimationBones(Model, animation, frame);
        (_posed, _posedFrame) = (index, frame);
    }

    public void Unload()
    {
        if (_animations != null)
        {
            Raylib.UnloadModelAnimations(_animations, _animationCount);
        }
        Raylib.UnloadModel(Model);
    }
}
