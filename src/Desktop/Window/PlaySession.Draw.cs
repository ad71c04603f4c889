using Raylib_cs;
using Sortie.Core.Gui;
using Sortie.Core.Scene;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using GameRect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Window;

/// <summary>The drawing stages of the frame: the world, the UI over it, and the overlays over both.</summary>
internal sealed partial class PlaySession
{
    /// <summary>The world as the camera (or the preview's) sees it, with the trigger outlines; the error screen
    /// instead when the scene could not be built, a dark screen once the game logic has stopped.</summary>
    private void DrawWorld()
    {
        if (_crashed is not null)
        {
            GuiRenderer.Fill(new GameRect(0, 0, _width, _height), new Core.Primitives.Color(0.1f, 0.05f, 0.06f));
            return;
        }
        var errors = _engine.Scenes.LoadErrors;
        if (errors.Count > 0)
        {
            _errors.Draw(_engine.Scenes.ActiveSceneName, errors, _width, _height, MainMenuOffered(), _engine.Input.MousePosition);
            return;
        }
        _world.Draw(_engine, _width, _height, _preview?.Pose);
        if (_stats is not null && _world.ReusedShadow)
        {
            _stats.ShadowsKept++;
        }
        _preview?.SetView(_world.LastViewProjection, _width, _height);
        if ((_outlines || _preview is not null) && _world.LastViewProjection is { } viewProjection)
        {
            // The preview's selection outline shows with the trigger outlines off too.
            if (_outlines)
            {
                _gizmos.Collect(_engine.World);
            }
            else
            {
                _gizmos.Clear();
            }
            _preview?.AddGizmos(_gizmos);
            _gizmoRenderer.Draw(_gizmos, viewProjection, _width, _height);
        }
    }

    /// <summary>The scene is on screen: neither stopped on a fault nor showing the error screen.</summary>
    private bool SceneShown => _crashed is null && _engine.Scenes.LoadErrors.Count == 0;

    /// <summary>The scene's retained UI, then its immediate GUI.</summary>
    private void DrawUi()
    {
        if (!SceneShown)
        {
            return;
        }
        // A stopped preview would show the level's fade-in panel as it starts: black. The level's
        // screens come back once time runs.
        if (_preview is not { TimeRuns: false })
        {
            _gui.Draw(_engine.Ui.Commands);
        }
        _gui.Draw(_engine.Gui.Commands);
    }

    /// <summary>What the window draws over the game: the preview's panel, the focus frame, the on-screen pads,
    /// the save notice, the bug-report line and the "Paused" screen of a game in the background.</summary>
    private void DrawOverlays()
    {
        if (_crashed is null)
        {
            _preview?.DrawOverlay(_gui, _width, _height);
            if (SceneShown)
            {
                if (_engine.Focus.Visible && _engine.Focus.FocusRect is { } focus)
                {
                    _gui.DrawFocus(focus);
                }
                // The pads stand in for E and the mouse button in a level, not over menus, adverts or a stopped game's panels.
                if (PadsShown)
                {
                    DrawPad(OnScreenButton.Use, _pads.UseRect, "Use");
                    DrawPad(OnScreenButton.Fire, _pads.FireRect, "Fire");
                }
            }
            _saveNotice.Draw(_width, _height);
        }
        _overlay.Draw(_width, _height, _clock.Elapsed.TotalSeconds);
        if (_background)
        {
            _gui.Draw(new GuiCommand(GuiCommandKind.Box, new GameRect(0, 0, _width, _height), "Paused", null, _backgroundStyle, Core.Primitives.Color.White));
        }
        _gui.EndFrame();
    }

    /// <summary>The pads stand in for E and the mouse button in a level, not over menus or a stopped game's
    /// panels; where they are not drawn they take no clicks either.</summary>
    private bool PadsShown => !_cursor.Locked && _script is null && _engine.Time.TimeScale > 0f && !_engine.OverlayOpen && _engine.World.Tags.FindFirstActive(TagNames.Player) is not null;

    /// <summary>The error screen offers the main menu unless the main menu is what failed.</summary>
    private bool MainMenuOffered()
    {
        var list = _engine.Scenes.BuildList;
        return list.Count > 0 && _engine.Scenes.ActiveSceneName != list[0];
    }

    /// <summary>The error screen's buttons and keys; called after the step, while this frame's clicks are still there.</summary>
    private void HandleErrorScreen(int width, int height)
    {
        if (_engine.Scenes.LoadErrors.Count == 0 || _engine.Scenes.HasPendingLoad)
        {
            return;
        }
        switch (ErrorScreen.Pick(_engine.Input, width, height, MainMenuOffered()))
        {
            case ErrorScreen.Choice.MainMenu:
                _engine.Scenes.LoadScene(0);
                break;
            case ErrorScreen.Choice.Quit:
                _platform.Quit();
                break;
        }
    }

    private void DrawPad(OnScreenButton pad, GameRect rect, string label) =>
        _gui.Draw(new GuiCommand(GuiCommandKind.Button, rect, label, null, _padStyle, Core.Primitives.Color.White, _pads.LookOf(pad)));
}
