using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Board.View.PowerUps;

/// <summary>
/// The panel that shows a power-up's demo video on its first two openings. A player that fails
/// stops every later demo of that power-up; the overlay works on without it.
/// </summary>
public sealed class DemoPanel : Node
{
    public const float ParkedX = 3000f;
    public const int StopShowing = 100;
    private readonly IPreferences? _prefs;
    private readonly string _key;

    public DemoPanel(string clip, IPreferences? prefs, IVideoPlayers? players, float y = 80f) : base("DemoDialog")
    {
        _key = clip;
        _prefs = prefs;
        Size = new Vector2(760f, 620f);
        Position = new Vector2(ParkedX, y);
        Add(new Image("Panel") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 44f, Colour = Colour.FromBytes(36, 44, 78), RaycastTarget = true });
        Add(new Label("Title", "HOW IT WORKS") { Size = new Vector2(600f, 80f), Position = new Vector2(0f, 250f), FontSize = 48f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
        var screen = Add(new Node("VideoScreen") { Size = new Vector2(620f, 380f), Position = new Vector2(0f, -20f) });
        try
        {
            videoPlayer = players?.Create(clip, screen);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameLog.Log("Demo video " + clip + ": " + e.Message);
        }
        btnClose = Add(new Button("BtnCloseVideo") { Size = new Vector2(300f, 96f), Position = new Vector2(0f, -255f), Shape = ImageShape.RoundedRect, CornerRadius = 40f, Colour = Colour.FromBytes(44, 202, 144) });
        btnClose.Add(new Label("Caption", "GOT IT") { Size = btnClose.Size, FontSize = 44f, Bold = true, Colour = Colour.White });
        btnClose.Clicked += onBtnCloseHammerVideo;
    }

    public IVideoPlayer? videoPlayer { get; }
    public Button btnClose { get; }
    public bool IsShown => Position.X == 0f;

    /// <summary>On an opening: the demo plays on the first and second opening only.</summary>
    public void ShowOnOpening()
    {
        var shown = _prefs?.GetInt(_key, 0) ?? StopShowing;
        if (shown > 1 || videoPlayer is null)
        {
            Park();
            return;
        }
        Position = new Vector2(0f, Position.Y);
        _prefs!.SetInt(_key, shown + 1);
        try
        {
            videoPlayer.Rewind();
            videoPlayer.Play();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameLog.Log("Demo video " + _key + ": " + e.Message);
            _prefs.SetInt(_key, StopShowing);
            Park();
        }
    }

    /// <summary>The panel's close button: the video stops, goes back to its start, and the panel is put away.</summary>
    public void onBtnCloseHammerVideo()
    {
        if (!IsShown)
            return;
        SoundController.instance?.playClickEffects();
        StopVideo();
        Park();
    }

    /// <summary>The overlay closed: the video stops wherever it was.</summary>
    public void Park()
    {
        if (IsShown)
            StopVideo();
        Position = new Vector2(ParkedX, Position.Y);
    }

    private void StopVideo()
    {
        try
        {
            videoPlayer?.Stop();
            videoPlayer?.Rewind();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameLog.Log("Demo video " + _key + ": " + e.Message);
        }
    }
}
