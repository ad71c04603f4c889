using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests.Support;

/// <summary>A component whose hooks run whatever the test hands it, for contracts between components of a frame.</summary>
public sealed class Scripted : Component
{
    public Action<Scripted>? OnUpdate { get; set; }
    public Action<Scripted>? OnLate { get; set; }
    public Action<Scripted>? OnGui { get; set; }
    public Action<Scripted, Collider>? OnEnter { get; set; }
    public Action<Scripted, Collider>? OnStay { get; set; }

    protected override void Update() => OnUpdate?.Invoke(this);
    protected override void LateUpdate() => OnLate?.Invoke(this);
    protected override void OnGUI() => OnGui?.Invoke(this);
    protected override void OnTriggerEnter(Collider other) => OnEnter?.Invoke(this, other);
    protected override void OnTriggerStay(Collider other) => OnStay?.Invoke(this, other);
}
