/*
 * Builds the pieces that reward and notice dialogs are put together from, in one palette and with
 * fixed proportions. Each builder adds its widgets to the node it is given and hands back the ones
 * a caller has to wire, fill or animate; no click handler is attached here. Sizes are read from
 * the parent once, while building, so the parent needs its final size first: a screen gets its
 * size from the backdrop step, a panel from its own width and height. Nothing is kept between
 * calls, and the one animation works on widgets passed in.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Monetization;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The shared look of the reward and notice dialogs of play.</summary>
internal static class RewardLook
{
    public static readonly Colour Dim = new(0.02f, 0.03f, 0.08f, 0.78f);
    public static readonly Colour Panel = Colour.FromBytes(36, 44, 78);
    public static readonly Colour Inner = Colour.FromBytes(26, 32, 60);
    public static readonly Colour Gold = Colour.FromBytes(255, 214, 92);
    public static readonly Colour Text = Colour.FromBytes(236, 240, 250);
    public static readonly Colour Green = Colour.FromBytes(44, 202, 144);
    public static readonly Colour Orange = Colour.FromBytes(255, 160, 60);
    public static readonly Colour Grey = Colour.FromBytes(86, 96, 130);
    public static readonly Colour SocialBlue = Colour.FromBytes(66, 103, 178);

    /// <summary>Where a padlock sits on its block: the top right corner.</summary>
    public static readonly Vector2 LockCorner = new(64f, 66f);

    /// <summary>
    /// Resizes the caller's screen as well: the size is set first because the backdrop copies it on
    /// the next line.
    /// </summary>
    public static Image Backdrop(Node screen)
    {
        screen.Size = ScreenCanvas.Size;
        return screen.Add(new DialogBackdrop { Size = screen.Size, Colour = Dim, RaycastTarget = true });
    }

    public static Image Body(Node parent, string name, float width, float height, float y) =>
        parent.Add(new Image(name)
        {
            Size = new Vector2(width, height), Position = new Vector2(0f, y), Shape = ImageShape.RoundedRect, CornerRadius = 56f,
            Colour = Panel,
        });

    /// <summary>
    /// The text box leaves 45 units free on each side of the parent, so a 900 wide panel gives an
    /// 810 wide heading. A long text must fit the fixed height of 100, hence the shrinking.
    /// </summary>
    public static Label Heading(Node parent, string name, float y, float fontSize = 62f) =>
        parent.Add(new Label(name) { Size = new Vector2(parent.Size.X - 90f, 100f), Position = new Vector2(0f, y), FontSize = fontSize, Bold = true, Colour = Gold, WordWrap = true, ShrinkToFit = true });

    /// <summary>
    /// Unlike the heading this never shrinks its font, so text that wraps needs a larger height:
    /// two lines at size 46 take at least 92, more than the default 80.
    /// </summary>
    public static Label Line(Node parent, string name, float y, float fontSize = 46f, float height = 80f) =>
        parent.Add(new Label(name) { Size = new Vector2(parent.Size.X - 90f, height), Position = new Vector2(0f, y), FontSize = fontSize, Colour = Text, WordWrap = true });

    public static ExButton Button(Node parent, string name, string caption, Vector2 at, Colour colour, float width = 520f)
    {
        var button = parent.Add(new ExButton(name, caption, width, 140f) { Position = at, Colour = colour, CornerRadius = 44f });
        return button;
    }

    /// <summary>A green button with a play mark before its caption: it plays a video.</summary>
    public static ExButton VideoButton(Node parent, string name, Vector2 at, float width = 600f)
    {
        // The caption starts empty and is left to the caller, who sets it on the returned button.
        var button = Button(parent, name, "", at, Green, width);
        // The second Add is called on the white plate, not on the button, so the play mark sits
        // centred on the plate and moves with it.
        button.Add(new Image("VideoIcon") { Size = new Vector2(70f, 56f), Position = new Vector2(-width / 2f + 70f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 12f, Colour = Colour.White })
            .Add(new Image("Play") { Size = new Vector2(30f, 30f), Shape = ImageShape.Play, Colour = Green });
        // Shifted right to clear the icon. At width 600 the plate spans -265 to -195 and the
        // caption -189 to 261; the gap of 6 stays the same at other widths, since both follow the
        // button's left edge.
        button.Text.Position = new Vector2(36f, 0f);
        button.Text.Size = new Vector2(width - 150f, 130f);
        return button;
    }

    /// <summary>The quiet decline button; its own picture and its caption fade in separately.</summary>
    public static (Button button, Label text) NoThanks(Node parent, Vector2 at)
    {
        var button = parent.Add(new Button("BtnNoThanks") { Size = new Vector2(420f, 96f), Position = at, Shape = ImageShape.RoundedRect, CornerRadius = 48f, Colour = Grey.WithAlpha(0.55f) });
        var text = button.Add(new Label("NoThanksText", "No, thanks") { Size = button.Size, FontSize = 42f, Colour = Text });
        return (button, text);
    }

    public static Button Close(Node parent, Vector2 at)
    {
        var button = parent.Add(new Button("BtnClose") { Size = new Vector2(104f, 104f), Position = at, Shape = ImageShape.Circle, Colour = Grey });
        button.Add(GameIcons.Make("CloseIcon", GameIcon.Close, 58f, Colour.White));
        return button;
    }

    /// <summary>The diamonds of the reward on their badge.</summary>
    public static (Node panel, Image back, Image diamond, Label amount) DiamondBadge(Node parent, float y)
    {
        var panel = parent.Add(new Node("DiamondPanel") { Position = new Vector2(0f, y), Size = new Vector2(440f, 130f) });
        // A sibling of the diamond and the amount, not their parent, so it can swell in a pulse
        // without scaling them.
        var back = panel.Add(new Image("CoinBack") { Size = panel.Size, Shape = ImageShape.RoundedRect, CornerRadius = 65f, Colour = Inner });
        var diamond = panel.Add(DiamondLook.Make("DiamondImage", 96f));
        diamond.Position = new Vector2(-120f, 0f);
        var amount = panel.Add(new Label("DiamondText", "+0") { Size = new Vector2(260f, 110f), Position = new Vector2(60f, 0f), FontSize = 76f, Bold = true, Colour = Colour.White });
        return (panel, back, diamond, amount);
    }

    /// <summary>A padlock: the block above is not made yet.</summary>
    public static Node Lock(Node parent, string name, Vector2 at)
    {
        var padlock = parent.Add(new Node(name) { Position = at, Size = new Vector2(56f, 64f) });
        padlock.Add(new Image("Shackle") { Size = new Vector2(40f, 40f), Position = new Vector2(0f, 14f), Shape = ImageShape.Ring, RingThickness = 0.28f, Colour = Gold });
        // Reaches up to 9 while the ring reaches down to -6, so the two overlap and read as one
        // padlock.
        padlock.Add(new Image("Body") { Size = new Vector2(54f, 40f), Position = new Vector2(0f, -11f), Shape = ImageShape.RoundedRect, CornerRadius = 9f, Colour = Gold });
        return padlock;
    }

    /// <summary>The round share button (arrow) and the social link share button ("f").</summary>
    public static (Button share, Image shareIcon, Button social, Node socialIcon) ShareButtons(Node parent)
    {
        // The two buttons stand one above the other around the parent's centre, 30 units apart,
        // and take 250 units of height in all.
        var share = parent.Add(new Button("BtnShare") { Size = new Vector2(110f, 110f), Position = new Vector2(0f, 70f), Shape = ImageShape.Circle, Colour = Orange });
        var shareIcon = share.Add(new Image("ShareBtnImage") { Size = new Vector2(54f, 54f), Shape = ImageShape.Arrow, Rotation = 90f, Colour = Colour.White });
        var social = parent.Add(new Button("BtnFBShare") { Size = new Vector2(110f, 110f), Position = new Vector2(0f, -70f), Shape = ImageShape.Circle, Colour = SocialBlue });
        var socialIcon = social.Add(new Label("FbBtnImage", "f") { Size = new Vector2(90f, 90f), FontSize = 76f, Bold = true, Colour = Colour.White });
        return (share, shareIcon, social, socialIcon);
    }

    /// <summary>A reward that grew: its back swells while the amount fades out, turns to what <paramref name="amount"/> says and fades back in.</summary>
    public static void PulseAmount(Image coinBack, Label amountText, Func<string> amount)
    {
        // Ends a pulse still running, so that two do not pull at the same scale and alpha. Other
        // tweens on these two widgets, such as an entrance, stop as well.
        coinBack.KillTweens();
        amountText.KillTweens();
        coinBack.ScaleTo(1.3f, 0.3f).SetDelay(0.2f);
        // The label's fade also times the back's return: both first steps wait 0.2 s and last 0.3
        // s, so keep them equal or the back turns round too early or late. The text changes at 0.5
        // s, when it is faintest, and all is at rest at 0.8 s. The amount is asked for only at the
        // change, so it shows the value of that moment, not of the call.
        amountText.FadeTo(0.1f, 0.3f).SetDelay(0.2f).OnComplete(() =>
        {
            amountText.Text = amount();
            amountText.FadeTo(1f, 0.3f);
            coinBack.ScaleTo(1f, 0.3f);
        });
    }
}
