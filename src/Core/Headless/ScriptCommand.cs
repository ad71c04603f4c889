using System.Numerics;
using Sortie.Core.Input;

namespace Sortie.Core.Headless;

public enum ScriptAction
{
    Hold,
    Release,
    Key,
    Move,
    Look,
    Click,
    Screen,
    Package,
    FrameTime,
    Mouse,
    MouseDown,
    MouseUp,
    End,
}

/// <summary>One line of an input script: what happens at the start of a frame.</summary>
public readonly record struct ScriptCommand(int Frame, ScriptAction Action, string Button = "", Key Key = default, Vector2 Value = default);
