using System.Globalization;

namespace Sortie.Core.Content;

/// <summary>
/// The range a designer number must lie in (both ends included). The loader and `sortie check` refuse a value
/// outside it with an error naming file, object and field; content/README.md lists the ranges of the fields that
/// carry one. For settings where a wild value is no level at all: a gravity of -1e30 flings the player out of the
/// world in one frame and makes every later frame crawl.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>What is wrong with <paramref name="value"/>; null when it lies in the range (or is no number).</summary>
    public string? Check(object? value)
    {
        double? number = value switch
        {
            float f => f,
            double d => d,
            int i => i,
            _ => null,
        };
        if (number is not { } n || (n >= Min && n <= Max))
        {
            return null;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{n:G6} is outside the range {Min:G6} to {Max:G6}");
    }
}
