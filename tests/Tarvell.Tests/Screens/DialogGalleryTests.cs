/*
 * Walks through the dialog gallery in a headless host: from the widget gallery into the dialog
 * gallery, through its entries one at a time, and back. ScreensManager.instance is static, so the
 * class joins the GlobalState collection to keep clear of other tests that use it.
 */
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

using Tarvell.Tests.Data;

namespace Tarvell.Tests.Screens;

[Collection(GlobalState.Name)]
public sealed class DialogGalleryTests
{
    [Fact]
    public void Every_entry_of_the_dialog_gallery_opens_its_screen_and_backs_out_again()
    {
        var host = new HeadlessHost();
        WidgetGalleryScene.Register(host.Engine);
        DialogGalleryScene.Register(host.Engine, new MemoryPreferences(), WidgetGalleryScene.Name);
        host.LoadScene(WidgetGalleryScene.Name);
        host.Step();
        host.Tap("BtnDialogGallery");
        host.Step();
        Assert.Equal(DialogGalleryScene.Name, host.Engine.Scenes.CurrentName);

        // Entries are recognised by the "Open " prefix among the canvas's direct children. The
        // exact count of 10 guards against a renamed button silently dropping out of the loop, and
        // has to change when an entry is added.
        var buttons = new List<Button>();
        foreach (var child in host.Engine.Scenes.CurrentRoot!.Find("Canvas")!.Children)
            if (child is Button button && button.Name.StartsWith("Open ")) buttons.Add(button);
        Assert.Equal(10, buttons.Count);

        foreach (var button in buttons)
        {
            host.Tap(button);
            host.StepSeconds(1.2f);
            Assert.Equal(1, ScreensManager.instance!.stackCount);
            host.Back();
            host.StepSeconds(0.4f);
            // The stack must be empty before the next tap, or the next entry's count would not be
            // 1.
            Assert.Equal(0, ScreensManager.instance!.stackCount);
        }
        Assert.True(host.Find("BannerAd")!.Active);

        host.Tap("BtnGalleryBack");
        host.Step();
        Assert.Equal(WidgetGalleryScene.Name, host.Engine.Scenes.CurrentName);
    }
}
