using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Board.View;

/// <summary>
/// Whether the player may aim, shoot and press power-ups, and the notices the head-up display and
/// the power-up buttons listen to when that changes.
/// </summary>
public sealed partial class GameCore
{
    /// <summary>Input held by someone else comes back at most this long after the last hold.</summary>
    public const float InputFailsafeSeconds = 4f;

    private bool _inputsHeld;
    private bool _inputsNoticed = true;
    private Routine? _failsafe;

    /// <summary>The player may aim and shoot: nothing plays back, nobody holds input, and the rules take shots.</summary>
    public bool InputsEnabled => !_inputsHeld && !_replaying && !_appearing && _rules.AcceptsShots;

    public bool inputsEnabled => InputsEnabled;

    /// <summary>Holds input (a screen, an overlay or the tutorial works on the board) until <see cref="enableInputs"/> or the failsafe.</summary>
    public void disableInputs()
    {
        _inputsHeld = true;
        _failsafe?.Stop();
        _failsafe = this.StartRoutine(enableInputsFailsafe());
        NoticeInputs();
    }

    public void enableInputs()
    {
        _inputsHeld = false;
        NoticeInputs();
    }

    private IEnumerable<Wait> enableInputsFailsafe()
    {
        yield return Wait.ForSeconds(InputFailsafeSeconds);
        _failsafe = null;
        if (_inputsHeld)
            enableInputs();
    }

    /// <summary>Publishes a change of <see cref="InputsEnabled"/>, once per change.</summary>
    private void NoticeInputs()
    {
        var enabled = InputsEnabled;
        if (enabled == _inputsNoticed)
            return;
        _inputsNoticed = enabled;
        EventBusManager.publishEvent(enabled ? EvtType.OnInputsEnabled : EvtType.OnInputsDisabled);
    }

    // Changes that come from the rules (a game over, a pending dialog) are caught here.
    protected override void OnLateUpdate(float deltaTime) => NoticeInputs();
}
