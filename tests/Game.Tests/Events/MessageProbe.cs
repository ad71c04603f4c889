using Sortie.Core.Scene;

namespace Sortie.Game.Tests.Events;

/// <summary>Receiver of named messages, with methods that must never be reachable by one.</summary>
public sealed class MessageProbe : Component
{
    public List<string> Heard { get; } = [];

    public void Open() => Heard.Add("Open");

    public void Count(int n) => Heard.Add("Count " + n);

    internal void Close() => Heard.Add("Close");

    private void Secret() => Heard.Add("Secret");
}
