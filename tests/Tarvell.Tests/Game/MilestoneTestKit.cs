using Tarvell.App;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Social;
using Tarvell.Tests.Fakes;

namespace Tarvell.Tests.Game;

/// <summary>What the milestone and start-block tests share: milestone rows and the events they look for.</summary>
internal static class MilestoneTestKit
{
    public static MilestoneDef Milestone(int exp, int reward = 30, int duCost = 500, int offers = 0) =>
        new() { blockExp = exp, reward = reward, duCost = duCost, offers = offers, offerMsg = "Well made!", status = 100 };

    /// <summary>The values of every attribution event of that name, in order.</summary>
    public static List<Dictionary<string, string>> Events(GameRig rig, string name) =>
        rig.App.Attribution.Events.Where(e => e.Name == name).Select(e => e.Values.ToDictionary(v => v.Key, v => v.Value)).ToList();

    public static T Screen<T>(GameRig rig, ScreenType type) where T : Node => Assert.IsType<T>(rig.Stack.NodeOf(type));

    public static bool IsOpen(GameRig rig, ScreenType type) =>
        rig.Stack.screenStack.Any(s => s is NodeScreenObject { Node: { } node } && node.Name == type.ToString());

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
    public static void StepUntil(GameRig rig, Func<bool> done, float seconds = 5f)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++)
            rig.Step();
        Assert.True(done(), "the awaited state did not come");
    }
}

/// <summary>The share host and social network of one test, put back afterwards.</summary>
internal sealed class ShareScope : IDisposable
{
    private readonly AppSettings _settings = AppSettings.Current;
    private readonly SocialServices _social = SocialServices.Current;

    public ShareScope(string host, SharingSocial social)
    {
        AppSettings.Current = new AppSettings { shareWebHost = host };
        SocialServices.Current = new SocialServices { Social = social, Sheet = _social.Sheet };
    }

    public void Dispose()
    {
        AppSettings.Current = _settings;
        SocialServices.Current = _social;
    }
}
