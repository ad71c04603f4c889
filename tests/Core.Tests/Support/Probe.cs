using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests.Support;

/// <summary>A component with one designer field of each kind, for content tests.</summary>
public sealed class Probe : Component
{
    public int count;
    public float speed;
    public string label = "";
    public GameObject? target;
    public Probe? partner;
    public Texture? icon;
    public EventList onUse = new();
    public GameObject[] list = [];
    public Color tint = Color.White;
    public Rect area;
    public WrapMode wrap;

    public int Calls { get; private set; }
    public string Picked { get; private set; } = "";
    public int Total { get; private set; }
    public float Level { get; private set; }

    public void Ping() => Calls++;

    public void Pick(string scene) => Picked = scene;

    public void Add(int n) => Total += n;

    public void SetLevel(float value) => Level = value;

    /// <summary>Not bindable from a scene file: events may only reach public methods.</summary>
    internal void Hidden(string scene) => Picked = "hidden " + scene;
}
