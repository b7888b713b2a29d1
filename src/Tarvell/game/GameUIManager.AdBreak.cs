using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Screens;

namespace Tarvell.Game;

/// <summary>The ad break: a notice, the interstitial it asks for, and five diamonds flown to the counter when it closes by itself.</summary>
public sealed partial class GameUIManager
{
    public const float AdBreakDelay = 0.5f;
    public const float AdBreakRewardDelay = 0.3f;
    public const float AdBreakHideStarSeconds = 3f;

    /// <summary>Where the ad break's diamond starts, in the flight's frame: the middle of the screen.</summary>
    public Vector2 adbreakRewardStartPos => -Layer.starHome.Position;

    partial void startAdBreak()
    {
        doShowAdbreak = false;
        adBreakTimeCounter = 0;
        savePlayerProgress(false);
        this.DelayedCall(AdBreakDelay, () => Stack?.pushScreen(ScreenType.AdBreakScreen, new AdBreakScreenData
        {
            showInterstial = showIntersialInGamePlay,
            onPop = showAdbreakRewardAnim,
        }));
    }

    /// <summary>The notice asks for the interstitial; the play-time count starts again.</summary>
    public void showIntersialInGamePlay()
    {
        doShowAdbreak = false;
        adBreakTimeCounter = 0;
        lastTime = _services.clock.Now;
        _services.ads.showInterstitial(AdPlacements.OnAdBreak);
    }

    /// <summary>The notice closed by itself: the reward follows shortly.</summary>
    public void showAdbreakRewardAnim() => this.DelayedCall(AdBreakRewardDelay, startAdbreakRewardAnim);

    public void startAdbreakRewardAnim()
    {
        if (Profile is not { } profile)
            return;
        var quantity = Globals.adbreakRewardQty;
        profile.stars += quantity;
        _services.rules.saveProfile(false);

        var star = Layer.movingStar;
        var value = Layer.diamondValue;
        var image = Layer.adbreakDiamondRwdImage;
        value.Text = "+" + quantity;
        star.KillTweens();
        value.KillTweens();
        image.KillTweens();
        coinImage.KillTweens();
        var layer = Layer;
        _services.schedule(() => { if (!layer.IsDestroyed) hideMovingStar(); }, AdBreakHideStarSeconds, false, HideMovingStarKey);
        star.Position = adbreakRewardStartPos;
        star.Scale = Vector2.One;
        value.Position = adbreakRewardStartPos + new Vector2(0f, 110f);
        value.Scale = Vector2.One;
        image.Alpha = 1f;
        value.Alpha = 1f;
        star.DelayedCall(0.2f, () =>
        {
            image.FadeTo(0.3f, 0.5f);
            value.FadeTo(0.3f, 0.5f);
            star.MoveTo(Vector2.Zero, 0.5f).OnComplete(LandAdBreakStar);
        });
    }

    private void LandAdBreakStar()
    {
        Layer.diamondValue.Text = "";
        coinImage.ScaleTo(0.7f, 1.8f).SetEase(Ease.Punch).OnComplete(() =>
        {
            Layer.movingStar.Position = HudLayer.StarParking;
            Layer.starParticle.Stop();
        });
        Layer.starParticle.Burst(16);
        updateUserCoins();
    }
}
