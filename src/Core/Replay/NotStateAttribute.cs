namespace Sortie.Core.Replay;

/// <summary>On a field that only serves bookkeeping (a change count): the state digest leaves it out.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotStateAttribute : Attribute;
