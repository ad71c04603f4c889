/*
 * Turns hook calls into "label.event" strings in call order, so a test can compare the order of
 * hooks, within one component or across several, with a plain list.
 */
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Core.Tests.Support;

/// <summary>A component that writes every hook the engine calls into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Settable so that several recorders can be given the same list; Label then tells their
    /// entries apart.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";
    /// <summary>
    /// Read in Start. Negative, the default, starts no sequence; zero does start one, with a zero
    /// wait.
    /// </summary>
    public float SequenceWait { get; set; } = -1f;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("awake");
    protected override void Start()
    {
        Note("start");
        if (SequenceWait >= 0)
        {
            StartCoroutine(Sequence());
        }
    }
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnGUI() => Note("gui:" + Engine.Gui.EventType);
    protected override void OnTriggerEnter(Collider other) => Note("enter:" + other.GameObject.Name);
    protected override void OnTriggerStay(Collider other) => Note("stay:" + other.GameObject.Name);
    protected override void OnDestroy() => Note("destroy");

    public IEnumerator<Wait> Sequence()
    {
        Note("seq-first");
        yield return Wait.ForSeconds(SequenceWait);
        Note("seq-second");
    }
}
