using System.Reflection;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Screens;

/// <summary>
/// Stands in for a screen that is not built yet: it names the screen, takes whatever record its
/// opener passes, and closes like a dialog with the neutral answer (see <see cref="StandInAnswer"/>).
/// </summary>
public sealed class ScreenStandIn : Node, IScreen
{
    private readonly InfoDialogBody _body;
    private readonly Func<object?, Action?> _answer;
    private Action? _pending;

    /// <param name="answer">The answer to give the opener when it closes; by default the record's neutral one.</param>
    public ScreenStandIn(ScreenType type, Func<object?, Action?>? answer = null) : base(type.ToString())
    {
        ScreenType = type;
        _answer = answer ?? StandInAnswer.Neutral;
        _body = new InfoDialogBody(this, OnBtnBack);
    }

    public ScreenType ScreenType { get; }

    public string Shown => _body.infoText.Text;

    /// <summary>The record of the latest opening.</summary>
    public object? ShownRecord { get; private set; }

    public void Init(object? data)
    {
        ShownRecord = data;
        _pending = _answer(data);
        _body.title.Text = data is ScreenStandInData { screen.Length: > 0 } named ? named.screen : ScreenType.ToString();
        _body.infoText.Text = "This screen comes in a later version.";
    }

    public void CleanUp() => _pending = null;

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        var answer = _pending;
        _pending = null;
        answer?.Invoke();
        ScreensManager.instance?.popScreen(ScreenType);
    }

    protected override void OnDestroyed()
    {
        _pending = null;
        base.OnDestroyed();
    }

    /// <summary>A row of a scene's table for a stand-in dialog of that type.</summary>
    public static PrefabClass Template(ScreenType type, Func<object?, Action?>? answer = null) =>
        ScreenTemplates.Of(type, () => new ScreenStandIn(type, answer), isSmallScreen: true);
}

/// <summary>
/// What a stand-in answers its opener: the record's <c>onPop</c> called with the value that changes
/// nothing (no argument; false; 0; otherwise the type's default).
/// </summary>
public static class StandInAnswer
{
    public static Action? Neutral(object? record)
    {
        if (record is null) return null;
        var type = record.GetType();
        var callback = type.GetProperty("onPop", BindingFlags.Public | BindingFlags.Instance)?.GetValue(record)
            ?? type.GetField("onPop", BindingFlags.Public | BindingFlags.Instance)?.GetValue(record);
        if (callback is not Delegate call) return null;
        var parameters = call.GetType().GetMethod("Invoke")!.GetParameters();
        var arguments = parameters.Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        return () =>
        {
            try
            {
                call.DynamicInvoke(arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
            }
        };
    }
}

/// <summary>The panel of a one-button message.</summary>
internal sealed class InfoDialogBody
{
    public InfoDialogBody(Node screen, Action onOk)
    {
        DialogKit.Backdrop(screen);
        dialog = DialogKit.Panel(screen, 900f, 700f);
        title = DialogKit.Title(dialog, 240f);
        infoText = DialogKit.Text(dialog, "InfoText", 20f, 320f);
        var ok = DialogKit.Button(dialog, "BtnOk", Texts.ButtonsTexts.ok, 0f, -240f, DialogKit.NeutralButton);
        ok.Clicked += onOk;
    }

    public Engine.Core.Widgets.Image dialog { get; }
    public Engine.Core.Widgets.Label title { get; }
    public Engine.Core.Widgets.Label infoText { get; }
}
