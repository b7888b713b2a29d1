using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.DevTools;

public sealed class DevDBScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>The stored profile row as text, one "name: value" line per field; the social token shows only its length.</summary>
public static class ProfileDump
{
    public const string NoRow = "No profile row is stored.";
    private const string MaskedField = nameof(BaseProfile.fbAccessToken);

    /// <summary>The profile's public fields, the base record's first, each in the order it declares them.</summary>
    public static IReadOnlyList<PropertyInfo> Fields { get; } = FieldsOf(typeof(UserProfile));

    public static string Of(UserProfile? profile)
    {
        if (profile == null)
            return NoRow;
        var text = new StringBuilder();
        foreach (var field in Fields)
            text.Append(field.Name).Append(": ").Append(ValueText(field, field.GetValue(profile))).Append('\n');
        return text.ToString();
    }

    private static string ValueText(PropertyInfo field, object? value)
    {
        var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (field.Name == MaskedField && text.Length > 0)
            return "(hidden, " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        return text;
    }

    private static List<PropertyInfo> FieldsOf(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        return chain
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.GetIndexParameters().Length == 0)
                .OrderBy(p => p.MetadataToken))
            .ToList();
    }
}

/// <summary>
/// A developer's look into the database: the diamond balance in memory when it opens, the stored
/// profile row on request, and a query field whose text is not run.
/// </summary>
public sealed class DevDBScreen : ScreenBase<DevDBScreenData>
{
    public const string QueryHint = "Like 1,12,2";
    private const float ViewHeight = 1400f;

    private readonly DevToolsServices _services;
    private readonly ScrollView _scroll;

    public DevDBScreen(DevToolsServices services) : base(ScreenType.DevDBScreen)
    {
        _services = services;
        DevKit.Page(this, "DATABASE", OnBtnBack);
        DevKit.Button(this, "BtnProfile", "Profile", new Vector2(-220f, 680f), 400f).Clicked += OnBtnProfileClick;
        DevKit.Button(this, "BtnQuery", "Query", new Vector2(220f, 680f), 400f).Clicked += OnBtnQueryClick;
        var frame = Add(new Image("TextFrame") { Size = new Vector2(1000f, 1440f), Position = new Vector2(0f, -120f), Colour = Tarvell.Engine.Core.Colour.FromBytes(12, 18, 20) });
        _scroll = frame.Add(new ScrollView("TextScroll", 960f, 1400f));
        _scroll.Content.Pivot = new Vector2(0.5f, 1f);
        respText = _scroll.Content.Add(new Label("RespText")
        {
            // The scroll view grows to the text, so the text keeps its size.
            Size = new Vector2(940f, 1400f), Pivot = new Vector2(0.5f, 1f), FontSize = 34f, WordWrap = true, ShrinkToFit = false,
            Alignment = TextAlignment.TopLeft, Colour = DevKit.LabelColour,
        });
        Show("");
    }

    public Label respText { get; }

    protected override Action? CloseCallbackOf(DevDBScreenData record) => record.onPop;

    protected override void Fill(DevDBScreenData record) =>
        Show((_services.rules.profile?.stars ?? 0).ToString(CultureInfo.InvariantCulture));

    public void OnBtnProfileClick()
    {
        SoundController.instance?.playClickEffects();
        Show(ProfileDump.Of(_services.rules.GetStoredUserProfile()));
    }

    /// <summary>Asks for a query; what is entered is not run.</summary>
    public void OnBtnQueryClick()
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData
        {
            minCharLimit = 4,
            maxCharLimit = 200,
            invalidVals = ["err"],
            inputFieldText = QueryHint,
            onSave = onQueryInputDone,
        });
    }

    public void onQueryInputDone(string query) { }

    /// <summary>The text from the top, the scroll area as long as the text.</summary>
    private void Show(string text)
    {
        respText.Text = text;
        respText.Size = new Vector2(respText.Size.X, ViewHeight);
        var height = Math.Max(ViewHeight, respText.PreferredHeight + 40f);
        respText.Size = new Vector2(respText.Size.X, height);
        _scroll.Content.Size = new Vector2(960f, height);
        _scroll.ScrollPosition = Vector2.Zero;
    }
}
