using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// What the shadow map holds: the light space it was drawn from and every caster's shape and place. Each frame
/// lists its casters again; when the list and the light space match what was drawn, the map is still right and
/// need not be drawn again. A skinned caster always counts as changed (its pose is set while drawing), and so
/// does any value that is not a number.
/// </summary>
internal sealed class ShadowCasters
{
    private List<Caster> _drawn = [];
    private List<Caster> _frame = [];
    private Matrix4x4 _drawnSpace;
    private Matrix4x4 _frameSpace;
    private int _drawnSize;
    private int _frameSize;
    private bool _valid;
    private bool _moving;

    private readonly record struct Caster(LookShape Shape, Vector3 Size, object? Model, Matrix4x4 Transform);

    public void Begin(Matrix4x4 lightSpace, int size)
    {
        _frame.Clear();
        _frameSpace = lightSpace;
        _frameSize = size;
        _moving = false;
    }

    public void Add(Look look, LoadedModel? model, Matrix4x4 transform)
    {
        _moving |= model is { Skinned: true };
        _frame.Add(new Caster(look.Shape, look.Size, (object?)model ?? look.Model, transform));
    }

    /// <summary>True when the frame's casters are those already in the map; otherwise the frame's list becomes
    /// what the map holds (the caller draws it).</summary>
    public bool End()
    {
        // == compares the floats as numbers, so a NaN never matches and the map is drawn.
        var same = _valid && !_moving && _frameSize == _drawnSize && _frameSpace == _drawnSpace && Same(_frame, _drawn);
        if (!same)
        {
            (_drawn, _frame) = (_frame, _drawn);
            _drawnSpace = _frameSpace;
            _drawnSize = _frameSize;
            _valid = true;
        }
        return same;
    }

    /// <summary>The map was lost (its texture was made anew): the next frame draws it.</summary>
    public void Forget() => _valid = false;

    private static bool Same(List<Caster> a, List<Caster> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            if (x.Shape != y.Shape || x.Size != y.Size || !ReferenceEquals(x.Model, y.Model) || x.Transform != y.Transform)
            {
                return false;
            }
        }
        return true;
    }
}
