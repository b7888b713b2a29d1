using System.Numerics;
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Monetization;

/// <summary>What the privacy screen is opened with: the action to run once the player accepts.</summary>
public sealed class GDPRScreenData
{
    public Action? acceptBtnCallback { get; set; }
}

/// <summary>
/// The privacy screen shown once to players whom privacy rules protect: the policy in short, links
/// to the privacy policy and the terms, and one way out, the accept button. The back key does
/// nothing here, and the screen never closes itself: the caller moves on to the next scene.
/// </summary>
public sealed class GDPRScreen : ScreenBase<GDPRScreenData>
{
    public const string AcceptButtonName = "BtnAccept";
    public const float LinkDelay = 0.2f;
    public const float ScrollToTopDelay = 0.15f;

    public const string PolicyText =
        "Tarvell is free to play because it shows ads.\n\n" +
        "To show them and to keep the game running well, we and our advertising partners use some data " +
        "about your device and your play: an advertising identifier, the country we find from your " +
        "internet address, and game events such as sessions, scores and the ads you watched.\n\n" +
        "We use it to show ads (chosen for you where you allow it), to count how ads perform, to keep " +
        "your profile and the leaderboards, and to find and fix faults.\n\n" +
        "You can turn consent to personalised ads off at any time, and ask for, hide or delete your " +
        "game data, from the game's Settings.\n\n" +
        "The Privacy Policy and the Terms of Service below tell the whole story. By tapping ACCEPT you " +
        "agree to them and to this use of your data.";

    private readonly IUrlOpener _urls;
    private readonly Func<AppSettings> _links;

    public GDPRScreen(IUrlOpener urls, Func<AppSettings>? links = null) : base(ScreenType.GDPRScreen)
    {
        _urls = urls;
        _links = links ?? (() => AppSettings.Current);
        Size = ScreenCanvas.Size;
        RaycastTarget = true; // nothing behind it takes a tap
        Add(new Image("Backdrop") { Size = Size, Gradient = GradientDirection.Vertical, Colour = Colour.FromBytes(30, 36, 66), SecondColour = Colour.FromBytes(12, 14, 28) });
        dialog = DialogKit.Panel(this, 960f, 1600f);
        titleText = DialogKit.Title(dialog, 700f);
        titleText.Text = "Your Privacy";
        scrollRect = dialog.Add(new ScrollView("ScrollRect", 840f, 900f) { Position = new Vector2(-10f, 160f), Movement = ScrollMovement.Clamped });
        msgText = scrollRect.Content.Add(new Label("MsgText", PolicyText)
        {
            // The scroll view grows to the text, so the text keeps its size.
            Size = new Vector2(820f, 900f), Pivot = new Vector2(0.5f, 1f), FontSize = 42f, WordWrap = true, ShrinkToFit = false,
            Alignment = TextAlignment.TopLeft, Colour = DialogKit.TextColour,
        });
        scroll = dialog.Add(new ScrollBar("Scrollbar", scrollRect, 900f) { Position = new Vector2(440f, 160f) });
        LinkButton("BtnPrivacyPolicy", "Privacy Policy", -220f, onBtnPrivatePolicyClick);
        LinkButton("BtnTerms", "Terms of Service", 220f, onBtnTermsClick);
        var accept = DialogKit.Button(dialog, AcceptButtonName, "ACCEPT", 0f, -640f, Colour.FromBytes(44, 202, 144), 560f);
        accept.Text.FontSize = 60f;
        accept.Clicked += onBtnAcceptClick;
    }

    public ScreenEvent? acceptEvent { get; private set; }
    public Image dialog { get; }
    public Label titleText { get; }
    public Label msgText { get; }
    public ScrollBar scroll { get; }
    public ScrollView scrollRect { get; }

    private void LinkButton(string name, string caption, float x, Action onClick)
    {
        var button = DialogKit.Button(dialog, name, caption, x, -420f, DialogKit.NeutralButton, 400f);
        button.Text.FontSize = 40f;
        button.Clicked += onClick;
    }

    protected override Action? CloseCallbackOf(GDPRScreenData record) => null;

    protected override void Fill(GDPRScreenData record)
    {
        acceptEvent ??= new ScreenEvent();
        acceptEvent.RemoveAllListeners();
        acceptEvent.AddListener(record.acceptBtnCallback);
        DialogFit.setDialogSize(dialog);
        FitText();
        this.DelayedCall(ScrollToTopDelay, () =>
        {
            FitText();
            scroll.Value = 1f;
        });
    }

    /// <summary>The scroll view holds the whole text however the window's font measures it.</summary>
    private void FitText()
    {
        float height = MathF.Max(scrollRect.Size.Y, msgText.PreferredHeight + 40f);
        msgText.Size = new Vector2(msgText.Size.X, height);
        scrollRect.Content.Size = new Vector2(scrollRect.Content.Size.X, height);
    }

    public void onBtnPrivatePolicyClick() => OpenLater(_links().privacyPolicyUrl);

    public void onBtnTermsClick() => OpenLater(_links().termsUrl);

    private void OpenLater(string url)
    {
        SoundController.instance?.playClickEffects();
        this.DelayedCall(LinkDelay, () => _urls.Open(url));
    }

    /// <summary>Every tap reaches the caller; the caller leaves the splash once.</summary>
    public void onBtnAcceptClick()
    {
        SoundController.instance?.playClickEffects();
        acceptEvent?.Invoke();
    }

    public override void OnBtnBack() { }

    public override void CleanUp() => acceptEvent?.RemoveAllListeners();

    protected override void OnDestroyed()
    {
        acceptEvent?.RemoveAllListeners();
        base.OnDestroyed();
    }
}

/// <summary>A thin vertical bar beside a scroll view that shows where the view stands; 1 is the top.</summary>
public sealed class ScrollBar : Node
{
    private readonly ScrollView _view;
    private readonly Image _handle;

    public ScrollBar(string name, ScrollView view, float height) : base(name)
    {
        _view = view;
        Size = new Vector2(16f, height);
        Add(new Image("Track") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.FromBytes(255, 255, 255).WithAlpha(0.12f) });
        _handle = Add(new Image("Handle") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 8f, Colour = Colour.FromBytes(255, 255, 255).WithAlpha(0.5f) });
    }

    public float Value
    {
        get => _view.VerticalNormalizedPosition;
        set => _view.VerticalNormalizedPosition = value;
    }

    protected override void OnUpdate(float deltaTime)
    {
        float content = _view.Content.Size.Y;
        bool overhangs = content > _view.Size.Y + 0.5f;
        _handle.Active = overhangs;
        if (!overhangs) return;
        float handle = MathF.Max(60f, Size.Y * _view.Size.Y / content);
        float travel = Size.Y - handle;
        _handle.Size = new Vector2(Size.X, handle);
        _handle.Position = new Vector2(0f, (Value - 0.5f) * travel);
    }
}
