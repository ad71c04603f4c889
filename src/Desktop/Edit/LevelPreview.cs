using System.Numerics;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Input;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using GameColor = Sortie.Core.Primitives.Color;
using GameRect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Edit;

/// <summary>
/// `sortie --edit`: the scene seen through a free-flying camera with game time stopped (T runs it), the
/// trigger outlines on (G), and the scene loaded again whenever a content file is saved. The game gets
/// no input from the devices, so the player stands where the level puts it.
/// </summary>
internal sealed class LevelPreview
{
    private const float Speed = 6f;
    private const float FastFactor = 4f;
    private const float MouseDegreesPerPixel = 0.2f;
    private const float StickDegreesPerSecond = 120f;
    private const int Pad = 0;
    private static readonly KeyboardKey[] _up = [KeyboardKey.E];
    private static readonly KeyboardKey[] _down = [KeyboardKey.Q];
    private static readonly GameColor _panel = new(0.08f, 0.03f, 0.03f, 0.85f);
    private static readonly GameColor _errorColor = new(1f, 0.55f, 0.5f);
    private static readonly GameColor _helpPanel = new(0.05f, 0.06f, 0.08f, 0.7f);
    private static readonly GameColor _helpColor = new(0.9f, 0.92f, 0.95f, 0.9f);

    private readonly Engine _engine;
    private readonly PreviewReloader _reloader;
    private readonly SceneEditor _editor;
    private readonly FlyCamera _camera = new();
    private readonly GuiStyle _help = new() { Name = "preview-help", FontSize = 18, Alignment = TextAnchor.UpperLeft };
    private readonly GuiStyle _error = new() { Name = "preview-error", FontSize = 18, WordWrap = true };
    private readonly string _helpStopped = "PREVIEW  WASD fly, Q/E down/up, right mouse look, Shift fast | T run time (stopped) | G outlines | saved files reload | click to edit";
    private readonly string _helpRunning = "PREVIEW  WASD fly, Q/E down/up, right mouse look, Shift fast | T stop time (running) | G outlines | saved files reload | click to edit";
    private IReadOnlyList<ContentError>? _shownErrors;
    private string[] _errorTexts = [];
    private bool _placed;

    public LevelPreview(Engine engine, ContentLibrary library, string scene)
    {
        _engine = engine;
        _reloader = new PreviewReloader(library, engine, scene);
        _editor = new SceneEditor(engine, library, scene);
        // The camera is placed once: a reload after a save leaves it where the designer flew it.
        engine.Log.Write($"preview: watching {library.Root}");
    }

    public bool TimeRuns { get; private set; }

    public ViewPose Pose => new(_camera.Position, _camera.Right, _camera.Up, _camera.Forward);

    /// <summary>Before the engine's step: reload on a saved file, time on or off, and the camera's flight.</summary>
    public void BeforeStep(KeyPresses keys, PointerButton button, Vector2 pointer, float dt, double now)
    {
        if (_reloader.Poll(now))
        {
            _editor.OnReloaded();
        }
        if (!_placed)
        {
            _placed = true;
            if (_engine.MainCamera is { } view)
            {
                _camera.StartAt(view.Transform.Position, view.Transform.Forward);
            }
            else
            {
                _camera.StartAt(new Vector3(0, 6, -12), new Vector3(0, -0.4f, 1));
            }
        }
        if (keys.Pressed(KeyboardKey.T) || (Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceUp)))
        {
            TimeRuns = !TimeRuns;
        }
        _engine.Time.TimeScale = TimeRuns ? 1f : 0f;
        // Ctrl+S, Ctrl+D and the rest are the editor's: the camera does not fly on them.
        if (_editor.Update(keys, button, pointer, now))
        {
            return;
        }

        var move = new Vector3(Axis(keys, KeyMap.StrafeRight, KeyMap.StrafeLeft), Axis(keys, _up, _down), Axis(keys, KeyMap.Forward, KeyMap.Back));
        var look = Vector2.Zero;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            look = new Vector2(d.X, -d.Y) * MouseDegreesPerPixel;
        }
        if (Raylib.IsGamepadAvailable(Pad))
        {
            var left = StickMath.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
            var right = StickMath.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
            move += new Vector3(left.X, (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1) ? 1 : 0) - (Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1) ? 1 : 0), -left.Y);
            look += new Vector2(right.X, -right.Y) * (StickDegreesPerSecond * dt);
        }
        var fast = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _camera.Fly(move, look, fast ? Speed * FastFactor : Speed, dt);
    }

    /// <summary>The renderer's view of the frame, for the editor's picking.</summary>
    public void SetView(System.Numerics.Matrix4x4? viewProjection, int width, int height) => _editor.SetView(viewProjection, width, height);

    /// <summary>The selected object's outline and handles.</summary>
    public void AddGizmos(Sortie.Core.Gizmos.GizmoList gizmos) => _editor.AddGizmos(gizmos);

    /// <summary>After the world: the help line, the editor's panel, and the faults of a saved file that could not be loaded.</summary>
    public void DrawOverlay(GuiRenderer gui, int width, int height)
    {
        _editor.DrawOverlay(gui, width, height);
        GuiRenderer.Fill(new GameRect(0, 0, width, 30), _helpPanel);
        gui.Text(TimeRuns ? _helpRunning : _helpStopped, new GameRect(12, 6, width - 24, 24), _help, _helpColor);
        var errors = _reloader.Errors;
        if (errors.Count == 0)
        {
            return;
        }
        if (!ReferenceEquals(errors, _shownErrors))
        {
            _shownErrors = errors;
            _errorTexts = new string[errors.Count + 1];
            _errorTexts[0] = $"The saved change cannot be loaded ({errors.Count} error{(errors.Count == 1 ? "" : "s")}); the last good scene is shown:";
            for (var i = 0; i < errors.Count; i++)
            {
                _errorTexts[i + 1] = errors[i].ToString();
            }
        }
        var lines = Math.Min(_errorTexts.Length, 6);
        var lineHeight = 46f;
        GuiRenderer.Fill(new GameRect(0, 30, width, 16 + lines * lineHeight), _panel);
        for (var i = 0; i < lines; i++)
        {
            gui.Text(_errorTexts[i], new GameRect(16, 38 + i * lineHeight, width - 32, lineHeight), _error, _errorColor);
        }
    }

    private static float Axis(KeyPresses keys, KeyboardKey[] positive, KeyboardKey[] negative) => (AnyDown(keys, positive) ? 1f : 0f) - (AnyDown(keys, negative) ? 1f : 0f);

    private static bool AnyDown(KeyPresses keys, KeyboardKey[] list)
    {
        foreach (var k in list)
        {
            if (keys.Down(k))
            {
                return true;
            }
        }
        return false;
    }
}
