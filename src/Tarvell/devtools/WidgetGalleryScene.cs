/*
 * Builds two node trees in code and registers each with the engine's scenes under its own name.
 * The gallery is assembled by helpers that each add one group of widgets to the shared root, with
 * handlers wired so that clicks, drags and typing show up in nearby labels. The stress tree is
 * laid out by index arithmetic in loops. Movement in both comes from a private node that passes
 * the engine's unscaled time to a closure, so what moves is computed from the clock and not
 * accumulated frame by frame.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.DevTools;

using Engine = Tarvell.Engine.Core.Engine;

/// <summary>
/// A first scene that shows every widget, so the window can be seen working, and a busy scene of
/// 500 visible nodes for timing the frame. Both are stand-ins until the real start-up arrives.
/// </summary>
public static class WidgetGalleryScene
{
    /// <summary>
    /// Each name is both the key the scene is registered under and the name of its root node.
    /// </summary>
    public const string Name = "Gallery";
    public const string StressName = "Stress";

    private static readonly Colour Panel = new(0.18f, 0.2f, 0.28f);
    private static readonly Colour Accent = new(0.25f, 0.6f, 1f);

    public static void Register(Engine engine)
    {
        // Hands over the builder methods themselves, not finished trees, so every call of a
        // builder yields a fresh root with its own state.
        engine.Scenes.Register(Name, Build);
        engine.Scenes.Register(StressName, BuildStress);
    }

    public static Node Build(Engine engine)
    {
        var root = new Node(Name) { Size = new Vector2(Engine.DesignWidth, Engine.DesignHeight) };
        root.Add(new Image("Backdrop")
        {
            Size = root.Size, Gradient = GradientDirection.Vertical,
            Colour = new Colour(0.16f, 0.2f, 0.36f), SecondColour = new Colour(0.07f, 0.07f, 0.12f),
        });
        root.Add(new Label("Title", "Tarvell widgets") { Position = new Vector2(-90, 860), Size = new Vector2(860, 110), FontSize = 80 });

        AddButtons(root);
        AddControls(root);
        AddShapes(root);
        AddTexts(root);
        AddScrollList(root);
        DialogGalleryScene.AddEntryButton(root, engine);
        return root;
    }

    /// <summary>
    /// The click count is a local captured by the handler, so it belongs to this one tree and
    /// starts again at 0, matching the label's first text, when the scene is rebuilt.
    /// </summary>
    private static void AddButtons(Node root)
    {
        var status = root.Add(new Label("ClickCount", "Clicks: 0") { Position = new Vector2(300, 720), Size = new Vector2(420, 70), FontSize = 44 });
        var clicks = 0;
        // Shares the play button's position so the sparks come from the button; move the two
        // together.
        var burst = root.Add(new ParticleBurst("Sparks", 96, seed: 5) { Position = new Vector2(-250, 720) });
        var play = root.Add(new Button("PlayButton")
        {
            Position = new Vector2(-250, 720), Size = new Vector2(420, 130), Shape = ImageShape.RoundedRect, CornerRadius = 40,
            Colour = new Colour(0.3f, 0.85f, 0.45f), SecondColour = new Colour(0.12f, 0.6f, 0.3f), Gradient = GradientDirection.Vertical,
        });
        play.Add(new Label("Caption", "PLAY") { Size = play.Size, FontSize = 64 });
        play.Clicked += () =>
        {
            clicks++;
            status.Text = "Clicks: " + clicks;
            burst.Burst(40);
        };
        var disabled = root.Add(new Button("DisabledButton")
        {
            Position = new Vector2(300, 620), Size = new Vector2(420, 90), Shape = ImageShape.RoundedRect, CornerRadius = 30,
            Colour = Accent, Interactable = false,
        });
        disabled.Add(new Label("Caption", "Disabled") { Size = disabled.Size, FontSize = 44 });
    }

    private static void AddControls(Node root)
    {
        // The text is written by hand to agree with the 0.5 set below, because that value is set
        // without notifying and the handler is attached only afterwards. Change both together.
        // Later values are formatted from the fraction, so 0.256 reads "Volume 26%".
        var sliderValue = root.Add(new Label("SliderValue", "Volume 50%") { Position = new Vector2(-250, 590), Size = new Vector2(420, 60), FontSize = 40 });
        var slider = root.Add(new Slider("Volume", 420, 36) { Position = new Vector2(-250, 530) });
        slider.SetValueWithoutNotify(0.5f);
        slider.ValueChanged += v => sliderValue.Text = $"Volume {v * 100f:0}%";

        var toggle = root.Add(new Toggle("Music", 72) { Position = new Vector2(140, 500), Colour = Colour.White });
        // Same pairing as the slider: the state is set silently, so the label beside it must
        // already say "Music on".
        toggle.SetIsOnWithoutNotify(true);
        var toggleText = root.Add(new Label("MusicText", "Music on") { Position = new Vector2(340, 500), Size = new Vector2(300, 72), FontSize = 44, Alignment = TextAlignment.Left });
        toggle.ValueChanged += on => toggleText.Text = on ? "Music on" : "Music off";

        var typed = root.Add(new Label("Typed", "Name: ") { Position = new Vector2(-250, 330), Size = new Vector2(500, 50), FontSize = 34, Alignment = TextAlignment.Left });
        // The limit of 12 is repeated in the placeholder text, which has to be kept in step by
        // hand.
        var input = root.Add(new InputField("NameInput", 500, 100) { Position = new Vector2(-250, 410), CharacterLimit = 12 });
        input.Placeholder = "Your name (12)";
        input.ValueChanged += text => typed.Text = "Name: " + text;

        var dropdown = root.Add(new Dropdown("Theme", 420, 90) { Position = new Vector2(300, 390) });
        dropdown.SetOptions(["Classic", "Night", "Candy", "Forest"]);
    }

    private static void AddShapes(Node root)
    {
        ImageShape[] shapes =
        [
            ImageShape.Circle, ImageShape.Ring, ImageShape.Star, ImageShape.Heart, ImageShape.Diamond, ImageShape.Triangle,
            ImageShape.Check, ImageShape.Cross, ImageShape.Plus, ImageShape.Arrow, ImageShape.Play, ImageShape.Pause,
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            // Dividing by the count keeps the hue below 1, where the colours would come back to
            // the first red. With 12 shapes the last gets 11/12, and the row runs from x = -470 to
            // 465.
            var hue = i / (float)shapes.Length;
            root.Add(new Image(shapes[i].ToString())
            {
                Position = new Vector2(-470 + 85 * i, 220), Size = new Vector2(72, 72), Shape = shapes[i], Colour = Hue(hue),
            });
        }
        var bar = root.Add(new Image("BarBack") { Position = new Vector2(-200, 110), Size = new Vector2(600, 44), Shape = ImageShape.RoundedRect, CornerRadius = 22, Colour = Panel });
        // Copies the track's position and size so that it covers it exactly; the animator below
        // sets how much of it is shown.
        var fill = root.Add(new Image("BarFill")
        {
            Position = bar.Position, Size = bar.Size, Shape = ImageShape.RoundedRect, CornerRadius = 22,
            FillMethod = FillMethod.Horizontal, Gradient = GradientDirection.Horizontal,
            Colour = new Colour(1f, 0.8f, 0.2f), SecondColour = new Colour(1f, 0.4f, 0.2f),
        });
        var timer = root.Add(new Image("RadialTimer") { Position = new Vector2(300, 110), Size = new Vector2(110, 110), Shape = ImageShape.Circle, FillMethod = FillMethod.Radial, Colour = Accent });
        var spinner = root.Add(new Image("Spinner") { Position = new Vector2(440, 110), Size = new Vector2(80, 80), Shape = ImageShape.Star, Colour = new Colour(1f, 0.85f, 0.3f) });
        root.Add(new Animator(t =>
        {
            // Goes from 0 up to 1 every four seconds, then restarts: t = 5 gives 0.25. The
            // remainder is taken in double before the cast, so precision holds as the time grows.
            // The spinner's 90 degrees a second makes one full turn in the same four seconds.
            var phase = (float)(t % 4.0) / 4f;
            fill.FillAmount = phase;
            timer.FillAmount = phase;
            spinner.Rotation = (float)(t * 90.0 % 360.0);
            spinner.Scale = Vector2.One * (1f + 0.15f * MathF.Sin((float)t * 3f));
        }));
    }

    private static void AddTexts(Node root)
    {
        root.Add(new Label("Rich", "K: 10<sup> <size=50>3</size></sup>  <color=#FFD23F>1,234<space=.07em>K</color>  <b>bold</b>")
        {
            Position = new Vector2(0, 10), Size = new Vector2(1000, 80), FontSize = 56, RichText = true,
        });
        root.Add(new Label("Glyphs", "∞  Café Ñandú  Ærø  连击") { Position = new Vector2(0, -70), Size = new Vector2(1000, 70), FontSize = 50 });
        // RichText is not set here, unlike the first label, so the tags should appear as plain
        // characters.
        root.Add(new Label("PlayerText", "<color=red>not parsed</color>") { Position = new Vector2(0, -140), Size = new Vector2(1000, 60), FontSize = 36, Colour = new Colour(0.8f, 0.8f, 0.85f) });
    }

    private static void AddScrollList(Node root)
    {
        var frame = root.Add(new Image("ListFrame") { Position = new Vector2(0, -560), Size = new Vector2(940, 700), Shape = ImageShape.RoundedRect, CornerRadius = 30, Colour = Panel });
        frame.Add(new Image("ListOutline") { Size = frame.Size, Shape = ImageShape.RoundedRect, CornerRadius = 30, OutlineWidth = 6, Colour = Accent });
        var scroll = frame.Add(new ScrollView("List", 900, 660));
        const int rows = 30;
        // One 110-unit step per row gives 3300 units of content in a 660-unit view, so there is
        // plenty to scroll. Row 0 sits at -55 and row 29 at -3245, each half a step inside the
        // ends; a new row height must change both this size and the row positions.
        scroll.Content.Size = new Vector2(900, rows * 110);
        for (var i = 0; i < rows; i++)
        {
            var row = scroll.Content.Add(new Button("Row" + i)
            {
                Position = new Vector2(0, -55 - i * 110), Size = new Vector2(860, 96), Shape = ImageShape.RoundedRect, CornerRadius = 24,
                Colour = i % 2 == 0 ? new Colour(0.27f, 0.3f, 0.42f) : new Colour(0.23f, 0.26f, 0.37f),
            });
            // The shift wraps every 20 rows to keep the numbers short: row index 19 shows 524,288
            // and index 20 shows 1 again.
            row.Add(new Label("Text", $"Row {i + 1}   {1 << (i % 20):N0}") { Size = new Vector2(800, 96), FontSize = 44, Alignment = TextAlignment.Left });
        }
    }

    /// <summary>
    /// 500 visible nodes: 35 board blocks (picture + number), 150 list rows of a button and a
    /// caption, and 130 small labels, some of them moving every frame.
    /// </summary>
    public static Node BuildStress(Engine engine)
    {
        var root = new Node(StressName);
        // Collects the nodes the animator sways: the 35 blocks and every fourth small label, 33 of
        // them.
        var moving = new List<Node>();
        for (var row = 0; row < 7; row++)
        for (var lane = 0; lane < 5; lane++)
        {
            var block = root.Add(new Image($"Block{row}_{lane}")
            {
                Position = new Vector2(174 * lane - 348, 760 - 174 * row), Size = new Vector2(162, 162),
                Shape = ImageShape.RoundedRect, CornerRadius = 28, Colour = Hue((row * 5 + lane) / 35f),
            });
            // Powers of two that grow along both axes, from 2 in the first block to 2048 at row 6,
            // lane 4.
            block.Add(new Label("Value", (1 << (row + lane + 1)).ToString()) { Size = block.Size, FontSize = 60 });
            moving.Add(block);
        }
        for (var i = 0; i < 150; i++)
        {
            var button = root.Add(new Button("Button" + i)
            {
                Position = new Vector2(-405 + i % 10 * 90, -300 - i / 10 * 40), Size = new Vector2(84, 34),
                Shape = ImageShape.RoundedRect, CornerRadius = 10, Colour = Accent,
            });
            button.Add(new Label("Caption", "B" + i) { Size = button.Size, FontSize = 22 });
        }
        for (var i = 0; i < 130; i++)
        {
            var label = root.Add(new Label("Label" + i, "Score " + i * 37) { Position = new Vector2(-450 + i % 6 * 180, -140 + i / 6 * 20 - 200), Size = new Vector2(170, 20), FontSize = 18 });
            if (i % 4 == 0) moving.Add(label);
        }
        // Resting positions, taken once all nodes are placed and matched to the list by index, so
        // the list must not change afterwards. Offsetting from these rather than from the current
        // position keeps the nodes from drifting.
        var origins = moving.Select(n => n.Position).ToArray();
        root.Add(new Animator(t =>
        {
            for (var i = 0; i < moving.Count; i++)
            {
                // Adding the index to the phase keeps neighbours out of step; each node sways at
                // most 6 units sideways and tilts at most 4 degrees.
                moving[i].Position = origins[i] + new Vector2(MathF.Sin((float)t * 2f + i) * 6f, 0f);
                moving[i].Rotation = MathF.Sin((float)t + i) * 4f;
            }
        }));
        return root;
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into a colour using three clamped ramps, then squeezes each channel
    /// into 0.35 to 0.95 so none is fully dark or saturated. A hue of 0.5 gives ramps 0, 1, 1 and
    /// so the cyan (0.35, 0.95, 0.95). Values outside the range are not wrapped round.
    /// </summary>
    private static Colour Hue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Colour(0.35f + 0.6f * r, 0.35f + 0.6f * g, 0.35f + 0.6f * b);
    }

    /// <summary>Runs a function of unscaled time every frame (until tweens can do it).</summary>
    private sealed class Animator : Node
    {
        private readonly Action<double> _step;
        public Animator(Action<double> step) : base("Animator") => _step = step;
        /// <summary>
        /// Ignores the frame's delta and passes the absolute time, or 0 while the node has no
        /// engine, so a step must work out its whole pose from that one number.
        /// </summary>
        protected override void OnUpdate(float deltaTime) => _step(Engine?.Time.UnscaledTime ?? 0);
    }
}
