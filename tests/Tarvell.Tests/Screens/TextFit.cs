using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Engine.Rendering;

namespace Tarvell.Tests.Screens;

/// <summary>Measures text with the advances of a real TrueType face, as the window does.</summary>
public sealed class FaceTextMeasurer : ITextMeasurer
{
    private readonly TrueTypeFace _face;
    private readonly float _unknown;

    public FaceTextMeasurer(TrueTypeFace face)
    {
        _face = face;
        // The window draws a character it lacks as '?'.
        _unknown = face.AdvanceEm('?') ?? 0.5f;
    }

    /// <summary>The game's own face (DejaVu Sans Bold), found as the window finds it.</summary>
    public static FaceTextMeasurer Game()
    {
        var path = new FontLocator().FindBold() ?? throw new InvalidOperationException("no bold TrueType font on this machine (fonts-dejavu-core)");
        return new FaceTextMeasurer(TrueTypeFace.Load(path) ?? throw new InvalidOperationException("cannot read " + path));
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        var widest = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, width); width = 0f; continue; }
            width += (_face.AdvanceEm(rune.Value) ?? _unknown) * fontSize;
        }
        return MathF.Max(widest, width);
    }

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}

/// <summary>
/// Looks at a drawn tree as a player does: every text shown must lie inside the panel or button it
/// is placed on with some room to spare, no two texts may cross, and every icon must be a glyph of
/// the icon font.
/// </summary>
public static class TextFit
{
    /// <summary>Room a text keeps from its panel's edges, in design units.</summary>
    public const float Padding = 8f;
    private const float CapHeightEm = 0.73f;
    private const float DescentEm = 0.2f;
    private static readonly Rect Canvas = new(-540f, -960f, 1080f, 1920f);

    /// <summary>A text or icon as drawn: its order in the frame, its extent on the canvas, and whether it scrolls.</summary>
    private sealed record Drawn(int Order, Node Node, Rect Box, string Path, bool Scrolls)
    {
        /// <summary>A text's characters one by one (a gap left in a text for an icon is not text).</summary>
        public Rect[] Parts { get; init; } = [Box];
    }

    /// <summary>An opaque picture and where in the frame it is drawn: it hides what was drawn before it.</summary>
    private sealed record Cover(int Order, Vector2[] Corners, Rect Clip, string Name)
    {
        public float Area => Vector2.Distance(Corners[0], Corners[1]) * Vector2.Distance(Corners[1], Corners[2]);

        /// <summary>The whole of <paramref name="box"/> lies under the picture.</summary>
        public bool Hides(Rect box) => Holds(Clip, box) && BoxCorners(box).All(Inside);

        /// <summary>Part of <paramref name="box"/>, not all of it, lies under the picture.</summary>
        public bool HidesPart(Rect box) => Overlap(Clip, box) is var (w, h) && w > 0.5f && h > 0.5f && Separated(Intersect(Clip, box)) == false && !Hides(box);

        private bool Inside(Vector2 p)
        {
            var sign = 0;
            for (var i = 0; i < 4; i++)
            {
                var a = Corners[i];
                var b = Corners[(i + 1) % 4];
                var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                if (MathF.Abs(cross) < 1e-3f) continue;
                var s = MathF.Sign(cross);
                if (sign != 0 && s != sign) return false;
                sign = s;
            }
            return true;
        }

        /// <summary>Separating axes: the box's two and the picture's two; half a unit of contact is no crossing.</summary>
        private bool Separated(Rect box)
        {
            var boxCorners = BoxCorners(box);
            Span<Vector2> axes = [Vector2.UnitX, Vector2.UnitY, Normal(Corners[1] - Corners[0]), Normal(Corners[2] - Corners[1])];
            foreach (var axis in axes)
            {
                var (a0, a1) = Project(Corners, axis);
                var (b0, b1) = Project(boxCorners, axis);
                if (MathF.Min(a1, b1) - MathF.Max(a0, b0) <= 0.5f) return true;
            }
            return false;
        }

        private static Vector2 Normal(Vector2 edge) => edge.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

        private static (float, float) Project(Vector2[] points, Vector2 axis)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var p in points)
            {
                var d = Vector2.Dot(p, axis);
                lo = MathF.Min(lo, d);
                hi = MathF.Max(hi, d);
            }
            return (lo, hi);
        }

        private static Vector2[] BoxCorners(Rect r) =>
            [new(r.Left, r.Bottom), new(r.Right, r.Bottom), new(r.Right, r.Top), new(r.Left, r.Top)];
    }

    private sealed class Frame
    {
        public readonly List<Drawn> Texts = new();
        public readonly List<Drawn> Icons = new();
        public readonly List<Cover> Covers = new();
        public readonly List<string> Faults = new();
        public int Order;
    }

    /// <summary>The faults of the tree under <paramref name="root"/>, skipping subtrees <paramref name="skip"/> names.</summary>
    public static List<string> Faults(Node root, ITextMeasurer measurer, Func<int, bool> hasIcon, Func<Node, bool>? skip = null)
    {
        var frame = new Frame();
        Walk(root, 1f, Canvas, false, measurer, hasIcon, skip, frame);
        var shown = frame.Texts.Where(t => !HiddenLater(frame, t)).ToList();
        foreach (var text in shown)
        {
            // A badge or button laid over part of a text, or within the padding around it; a whole panel over a corner of the board is a pop-up, not a fault.
            if (!text.Scrolls && frame.Covers.FirstOrDefault(c => c.Order > text.Order && c.HidesPart(Inset(text.Box, -Padding)) && c.Area <= 8f * Area(text.Box))
                is { } over)
                frame.Faults.Add($"\"{TextOf(text)}\" ({text.Path}) is partly under {over.Name}");
            CheckRoom((Label)text.Node, text, frame.Faults);
        }
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                if (Meet(frame, shown[i], shown[j], 1f) is var (w, h) && w > 0f)
                    frame.Faults.Add($"\"{TextOf(shown[i])}\" ({shown[i].Path}) crosses \"{TextOf(shown[j])}\" ({shown[j].Path}) by {w:F0}x{h:F0}");
        // An icon beside a figure keeps a little air from it.
        foreach (var icon in frame.Icons.Where(i => !HiddenLater(frame, i)))
            foreach (var text in shown)
                if (text.Parts.Any(part => Meet(frame, icon, text with { Box = part }, -IconGap) is var (w, h) && w > 0f))
                    frame.Faults.Add($"icon {icon.Path} touches \"{TextOf(text)}\" ({text.Path})");
        return frame.Faults;
    }

    /// <summary>Room an icon keeps from a text beside it.</summary>
    public const float IconGap = 4f;

    /// <summary>How far two drawn things cross (grown by -<paramref name="least"/> when negative), unless a cover drawn between them hides the earlier there.</summary>
    private static (float W, float H) Meet(Frame frame, Drawn a, Drawn b, float least)
    {
        var grown = least < 0f ? Inset(a.Box, least) : a.Box;
        var (w, h) = Overlap(grown, b.Box);
        if (w <= Math.Max(least, 0f) || h <= Math.Max(least, 0f)) return (0f, 0f);
        var (first, second) = a.Order < b.Order ? (a, b) : (b, a);
        var where = Intersect(grown, b.Box);
        var covered = frame.Covers.Any(c => c.Order > first.Order && c.Order < second.Order && c.Hides(where));
        return covered ? (0f, 0f) : (w, h);
    }

    private static bool HiddenLater(Frame frame, Drawn item) => frame.Covers.Any(c => c.Order > item.Order && c.Hides(item.Box));

    private static void Walk(Node node, float parentAlpha, Rect clip, bool scrolls, ITextMeasurer measurer, Func<int, bool> hasIcon,
        Func<Node, bool>? skip, Frame frame)
    {
        if (!node.Active || (skip != null && skip(node))) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.05f) return;
        var order = frame.Order++;
        if (node is Label label && label.Colour.A * alpha > 0.05f && !string.IsNullOrWhiteSpace(label.Text)
            && Ink(label, measurer) is { } local && Visible(WorldBounds(label, local), clip))
            frame.Texts.Add(new Drawn(order, label, Intersect(WorldBounds(label, local), clip), PathOf(label), scrolls)
            {
                Parts = GlyphBoxes(label, measurer).Select(g => WorldBounds(label, g)).ToArray(),
            });
        if (node is Icon icon && icon.Colour.A * alpha > 0.05f && Visible(WorldBounds(icon, icon.LocalRect), clip))
        {
            frame.Icons.Add(new Drawn(order, icon, Intersect(WorldBounds(icon, icon.LocalRect), clip), PathOf(icon), scrolls));
            if (!hasIcon(icon.Glyph)) frame.Faults.Add($"icon {PathOf(icon)}: U+{icon.Glyph:X} is not in the icon font");
        }
        // The diamond pictures beside figures count as icons for the air around them.
        if (node is Image { Shape: ImageShape.Diamond, Sprite: null } figure && figure.IsVisible && figure.DrawColour.A * alpha > 0.05f
            && Visible(WorldBounds(figure, figure.LocalRect), clip))
            frame.Icons.Add(new Drawn(order, figure, Intersect(WorldBounds(figure, figure.LocalRect), clip), PathOf(figure), scrolls));
        if (node is Image image && image.IsVisible && image.DrawColour.A * alpha >= 0.5f && image.OutlineWidth <= 0f
            && image.Shape is ImageShape.Rect or ImageShape.RoundedRect or ImageShape.Circle && image.Size.X > 0f && image.Size.Y > 0f)
        {
            // A picture scaled to nothing hides nothing.
            var cover = new Cover(order, WorldCorners(image, image.LocalRect), clip, PathOf(image));
            if (cover.Area >= 1f) frame.Covers.Add(cover);
        }
        if (node.ClipsChildren)
        {
            clip = Intersect(clip, WorldBounds(node, node.LocalRect));
            scrolls = true;
        }
        for (var i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), alpha, clip, scrolls, measurer, hasIcon, skip, frame);
    }

    private static void CheckRoom(Label label, Drawn text, List<string> faults)
    {
        var own = WorldBounds(label, label.LocalRect);
        var ink = text.Box;
        const float slack = 2f;
        if (ink.Left < own.Left - slack || ink.Right > own.Right + slack || ink.Bottom < own.Bottom - slack || ink.Top > own.Top + slack)
            faults.Add($"\"{TextOf(text)}\" ({text.Path}) at {Show(ink)} runs out of its own box {Show(own)}");
        var (panel, box) = PanelOf(label);
        var room = Inset(box, Padding);
        if (ink.Left < room.Left - 0.5f || ink.Right > room.Right + 0.5f || ink.Bottom < room.Bottom - 0.5f || ink.Top > room.Top + 0.5f)
            faults.Add($"\"{label.Text}\" ({text.Path}) at {Show(ink)} leaves its {panel} {Show(box)} less than {Padding} of room");
    }

    private static string TextOf(Drawn d) => d.Node is Label l ? (l.Text.Length > 40 ? l.Text[..40] + "..." : l.Text) : d.Node.Name;

    private static float Area(Rect r) => r.Width * r.Height;

    private static Vector2[] WorldCorners(Node node, Rect local)
    {
        var m = node.WorldMatrix;
        return
        [
            Vector2.Transform(new Vector2(local.Left, local.Bottom), m), Vector2.Transform(new Vector2(local.Right, local.Bottom), m),
            Vector2.Transform(new Vector2(local.Right, local.Top), m), Vector2.Transform(new Vector2(local.Left, local.Top), m),
        ];
    }

    private static bool Holds(Rect outer, Rect inner) =>
        outer.Left <= inner.Left + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom <= inner.Bottom + 0.5f && outer.Top >= inner.Top - 0.5f;

    /// <summary>The laid-out glyphs' extent in the label's space: advance boxes, cap height above the baseline, descenders below.</summary>
    private static Rect? Ink(Label label, ITextMeasurer measurer)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var g in GlyphBoxes(label, measurer))
        {
            left = MathF.Min(left, g.Left);
            right = MathF.Max(right, g.Right);
            top = MathF.Max(top, g.Top);
            bottom = MathF.Min(bottom, g.Bottom);
        }
        return left > right ? null : new Rect(left, bottom, right - left, top - bottom);
    }

    private static List<Rect> GlyphBoxes(Label label, ITextMeasurer measurer)
    {
        var boxes = new List<Rect>();
        Span<char> one = stackalloc char[2];
        foreach (var g in label.Layout.Glyphs)
        {
            var chars = new System.Text.Rune(g.Codepoint).EncodeToUtf16(one);
            var advance = measurer.MeasureWidth(one[..chars], g.Size);
            var descends = "gjpqy,;()[]{}|".Contains((char)g.Codepoint);
            var bottom = g.Baseline - (descends ? DescentEm : 0f) * g.Size;
            boxes.Add(new Rect(g.X, bottom, advance, g.Baseline + CapHeightEm * g.Size - bottom));
        }
        return boxes;
    }

    /// <summary>
    /// The panel a text is placed on: the nearest drawn picture above it whose rectangle holds the
    /// middle of the text's own box (a caption under a round switch belongs to the dialog, not the
    /// switch); the canvas when there is none.
    /// </summary>
    private static (string Name, Rect Box) PanelOf(Label label)
    {
        var middle = label.LocalToWorld(label.LocalRect.Center);
        for (var at = label.Parent; at != null; at = at.Parent)
        {
            if (at is Image image && image.IsVisible && image.Size.X > 0f && image.Size.Y > 0f)
            {
                var box = WorldBounds(image, image.LocalRect);
                if (box.Contains(middle)) return (at.Name, box);
            }
        }
        return ("canvas", Canvas);
    }

    private static Rect WorldBounds(Node node, Rect local)
    {
        var m = node.WorldMatrix;
        Span<Vector2> corners =
        [
            Vector2.Transform(new Vector2(local.Left, local.Bottom), m), Vector2.Transform(new Vector2(local.Right, local.Bottom), m),
            Vector2.Transform(new Vector2(local.Left, local.Top), m), Vector2.Transform(new Vector2(local.Right, local.Top), m),
        ];
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var c in corners)
        {
            left = MathF.Min(left, c.X); right = MathF.Max(right, c.X);
            bottom = MathF.Min(bottom, c.Y); top = MathF.Max(top, c.Y);
        }
        return new Rect(left, bottom, right - left, top - bottom);
    }

    private static bool Visible(Rect r, Rect clip) => Overlap(r, clip) is var (w, h) && w > 0f && h > 0f;

    private static Rect Intersect(Rect a, Rect b)
    {
        var (w, h) = Overlap(a, b);
        return new Rect(MathF.Max(a.Left, b.Left), MathF.Max(a.Bottom, b.Bottom), MathF.Max(0f, w), MathF.Max(0f, h));
    }

    private static (float W, float H) Overlap(Rect a, Rect b) =>
        (MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left), MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom));

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2 * by), MathF.Max(0f, r.Height - 2 * by));

    private static string Show(Rect r) => $"[{r.Left:F0}..{r.Right:F0} x {r.Bottom:F0}..{r.Top:F0}]";

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var at = node; at != null && names.Count < 4; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
