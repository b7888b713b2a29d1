/*
 * Registers sample records for the developer screens and the flows that show them. The tour runner
 * pushes the plain screens straight onto the stack, while the walks get there by simulated taps:
 * Reach chains Tap, which presses a node, with Opened, which waits until the expected screen is on
 * top. These helpers are lazy iterators, so their steps run only while they are enumerated. A
 * failed step throws, and the runner records it as that flow's failure.
 */
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.DevTools.Tour;

/// <summary>The tour's samples of the developer screens, over Home (the launch-time tools open them for anybody).</summary>
public sealed class DevToolsTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.DeveloperOptionScreen, () => new DeveloperOptionScreenData(), prepare: _ => SampleAbTestId());
        tour.Screen(ScreenType.DeveloperSoundScreen, () => new DeveloperSoundScreenData());
        tour.Screen(ScreenType.DeveloperVibrationScreen, () => new DeveloperVibrationScreenData());
        tour.Screen(ScreenType.DeveloperInputDialog, () => new DeveloperInputDialogData
        {
            title = "BLOCK LISTS", inputFieldIntValues = [[1, 12, 2], [5], [3, 4, 5, 6]],
        });
        tour.Screen(ScreenType.DevDialogsTestScreen, () => new DevDialogsTestScreenData());
        tour.Screen(ScreenType.DevDBScreen, () => new DevDBScreenData());
        tour.Flow("dev-db-profile", TourScene.Home, ProfileDumpShown);
        // As a developer reaches them, by taps from Home's profile button. CI runs these in a developer launch.
        foreach (var walk in Walks)
            tour.Flow(walk.Name, TourScene.Home, ctx => Reach(ctx, walk.Entry, walk.Then), onlyWhenNamed: true);
    }

    /// <summary>
    /// A null Entry stops at the panel, and a null Then stops at the entry's screen. For example,
    /// developer-sound taps Options, waits for its screen, taps BtnSoundOption there and waits for
    /// DeveloperSoundScreen.
    /// </summary>
    private static readonly (string Name, DeveloperPanelButton? Entry, (string Button, ScreenType Opens)? Then)[] Walks =
    [
        ("developer-panel", null, null),
        ("developer-options", DeveloperPanel.Options, null),
        ("developer-sound", DeveloperPanel.Options, ("BtnSoundOption", ScreenType.DeveloperSoundScreen)),
        ("developer-vibration", DeveloperPanel.Options, ("BtnVibrationOption", ScreenType.DeveloperVibrationScreen)),
        ("developer-test-screens", DeveloperPanel.TestScreens, null),
    ];

    /// <summary>The flows that reach the developer screens through the profile (run by name).</summary>
    public static IEnumerable<string> DeveloperFlows => Walks.Select(walk => walk.Name);

    private const int PatienceFrames = 120;

    /// <summary>Home -> Profile -> the developer panel, then its entry and a button on that screen; a launch that is no developer's fails here.</summary>
    private static IEnumerable<Wait> Reach(TourContext ctx, DeveloperPanelButton? entry = null, (string Button, ScreenType Opens)? then = null)
    {
        if (!UIGlobals.isDeveloperUser)
            throw new InvalidOperationException("not a developer launch: the profile shows no developer panel (--developer and a listed id)");
        foreach (var step in Tap(ctx, ctx.Engine.Scenes.CurrentRoot?.Find("BtnProfile"), "Home's profile button")) yield return step;
        foreach (var step in Opened(ctx, ScreenType.Profile)) yield return step;
        var profile = (Social.Profile)ctx.Screens!.NodeOf(ScreenType.Profile)!;
        foreach (var step in Tap(ctx, profile.devMainBtn, "the profile's developer button")) yield return step;
        // Compared exactly and right after the tap's own frames: a panel still on its way counts
        // as a failure too.
        if (profile.devPanel.Position != System.Numerics.Vector2.Zero)
            throw new InvalidOperationException("the developer panel did not come in");
        if (entry is null)
        {
            yield return Wait.ForUnscaledSeconds(ScreenTourTable.DefaultSettle);
            yield break;
        }
        foreach (var step in Tap(ctx, profile.devPanel.Find(entry.Name), entry.Caption)) yield return step;
        foreach (var step in Opened(ctx, entry.Opens)) yield return step;
        if (then is { } next)
        {
            // The button is looked up on the entry's screen, so this has to follow Opened; a
            // missing button arrives as null and Tap reports it by name.
            foreach (var step in Tap(ctx, ctx.Screens?.NodeOf(entry.Opens)?.Find(next.Button), next.Button)) yield return step;
            foreach (var step in Opened(ctx, next.Opens)) yield return step;
        }
        yield return Wait.ForUnscaledSeconds(ScreenTourTable.DefaultSettle);
    }

    /// <summary>A press and release on the node's centre, routed as the pointer's are.</summary>
    private static IEnumerable<Wait> Tap(TourContext ctx, Node? node, string what)
    {
        if (node is not { ActiveInHierarchy: true })
            throw new InvalidOperationException(what + " is not shown");
        // Taken once, so press and release hit the same point even if the node moves in between.
        var at = node.LocalToWorld(node.LocalRect.Center);
        ctx.Engine.Input.PointerDown(at);
        yield return Wait.NextFrame;
        ctx.Engine.Input.PointerUp(at);
        yield return Wait.ForFrames(2);
    }

    /// <summary>The screen on top of the stack, its entry run to its end.</summary>
    private static IEnumerable<Wait> Opened(TourContext ctx, ScreenType type)
    {
        // Costs no frame if the screen is already on top; otherwise it waits up to 120 frames, 2 s
        // at 1/60 s each, before it throws.
        for (var frame = 0; !IsTop(ctx, type); frame++)
        {
            if (frame == PatienceFrames)
                throw new InvalidOperationException(type + " did not open");
            yield return Wait.NextFrame;
        }
        // Puts the screen at its final place, so a following Tap does not compute its point from a
        // node still in transition.
        ctx.Screens!.NodeOf(type)!.KillTweens(complete: true);
    }

    /// <summary>
    /// The last entry is the top, and the count check keeps [^1] off an empty stack. Entries are
    /// matched by node name, which has to equal the enum member's name.
    /// </summary>
    private static bool IsTop(TourContext ctx, ScreenType type) =>
        ctx.Screens is { stackCount: > 0 } stack && stack.screenStack[^1].Name == type.ToString();

    /// <summary>
    /// Runs before the options screen is pushed. It writes to the live profile, where the value
    /// stays for later screens; an id already set is kept, and without a profile nothing happens.
    /// </summary>
    private static void SampleAbTestId()
    {
        if (Globals.userProfile is { abTestId: null or "" } profile)
            profile.abTestId = "B_1";
    }

    private static IEnumerable<Wait> ProfileDumpShown(TourContext context)
    {
        context.Push(ScreenType.DevDBScreen, new DevDBScreenData());
        // Ends the entry transition before the click, so the wait below is not shared with it.
        context.Screens?.NodeOf(ScreenType.DevDBScreen)?.KillTweens(complete: true);
        (context.Screens?.NodeOf(ScreenType.DevDBScreen) as DevDBScreen)?.OnBtnProfileClick();
        yield return Wait.ForUnscaledSeconds(0.35f);
    }
}
