using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Services;

namespace Tarvell.Tests.Screens;

/// <summary>A "Home" scene of a canvas and a screen stack over a test's screens, and the stack's questions tests ask.</summary>
internal static class HomeStack
{
    /// <summary>
    /// Registers the scene and loads it. <paramref name="built"/> hears every stack made (loading the
    /// scene again makes a new one) with the scene's root, where a test may add nodes of its own.
    /// </summary>
    public static void Load(HeadlessHost host, IPreferences prefs, IAdsBanner banner, Func<IEnumerable<PrefabClass>> templates,
        Action<ScreensManagerNode, Node> built, Func<Node?>? cover = null)
    {
        host.Engine.Scenes.Register("Home", _ =>
        {
            var root = new Node("Home");
            var canvas = root.Add(new Node("Canvas"));
            var stack = root.Add(new ScreensManagerNode(new ScreenSceneSetup
            {
                canvas = canvas, prefs = prefs, banner = new BannerRule(banner, () => -100), templates = templates(), blockingScreenTemplate = cover,
            }));
            built(stack, root);
            return root;
        });
        host.LoadScene("Home");
    }

    /// <summary>Open somewhere in the stack, not only made once.</summary>
    public static bool IsOpen(this ScreensManager stack, ScreenType type) => stack.ObjectOf(type) is { } obj && stack.screenStack.Contains(obj);

    public static ScreenType? TopType(this ScreensManager stack) => stack.screenStack.Count == 0 ? null : Enum.Parse<ScreenType>(stack.screenStack[^1].Name);

    /// <summary>A banner that shows nothing.</summary>
    public sealed class NoBanner : IAdsBanner
    {
        public void showBanner() { }
        public void hideBanner() { }
    }
}
