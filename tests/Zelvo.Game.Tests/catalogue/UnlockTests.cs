using Kaspen;
using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Catalogue;

/// <summary>Models unlocked by a reward advertisement, answered by the desktop host.</summary>
[Collection(EngineCollection.Name)]
public sealed class UnlockTests
{
    private const int Cottage = 102;
    private const string DialogNode = "Unlock_Catalogue";

    private static async Task<(CatalogueFixture f, BrickListItem card, Unlock unlock)> OpenWithAds(bool ads = true)
    {
        var f = await CatalogueFixture.StartAsync();
        Constants.canShowAd(ads ? 1 : 0);
        DesktopHost.Install();
        f.OpenCatalogue();
        var card = CatalogueFixture.Card(Cottage)!;
        f.UseFreeGameStandIn(card);
        return (f, card, card.unlock!);
    }

    [Fact]
    public async Task A_watched_advertisement_closes_the_dialog_and_opens_the_model()
    {
        var (f, card, unlock) = await OpenWithAds();
        await using var _ = f;
        Assert.True(card.lockObj!.ActiveSelf);
        Assert.False(card.priceObj!.ActiveSelf);

        card.Play();
        Assert.True(unlock.IsShowing);
        Assert.Same(card, unlock.currentListItem);
        Assert.Equal("32", unlock.num.text);
        Assert.Equal(0, CatalogueServer.Sent(f.Harness, ApiPaths.URL_GET_DOWNLOAD_URL));
        Assert.True(f.Pump(() => unlock.pic.Node.ActiveSelf), "the model's picture did not reach the dialog");
        Assert.False(unlock.defaultPic.ActiveSelf);
        f.StepSeconds(0.4);
        Assert.Equal(0, unlock.close.LocalEulerAngles.Z, 1);

        unlock.ShowRewardAd();
        f.StepSeconds(2);
        Assert.True(unlock.IsShowing);
        Assert.True(f.Pump(() => ScreenManager.GetScreen(CatalogueFixture.FREE_GAME_STAND_IN) != null), "the model was not opened after the advertisement");
        f.StepSeconds(0.5);
        Assert.False(unlock.IsShowing);
        Assert.Equal(90, unlock.close.LocalEulerAngles.Z, 1);
        Assert.False(card.lockObj.ActiveSelf);
        Assert.Equal(1, card.scheme!.isplayed);
        Assert.True(File.Exists(BrickListItem.ModelFilePath(card.scheme)));
        Assert.Contains(f.Harness.LogLines, l => l.Contains("OnAdReward---info:reward:" + Cottage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("error", null)]
    [InlineData("iOSError", "广告加载错误")]
    public async Task An_answer_without_a_reward_leaves_the_dialog_open(string info, string? toast)
    {
        var (f, card, unlock) = await OpenWithAds();
        await using var _ = f;
        card.Play();
        f.StepSeconds(0.5);
        SceneNode.SendMessage(DialogNode, HostActivity.ON_AD_REWARD, info);
        f.StepSeconds(1);
        Assert.True(unlock.IsShowing);
        Assert.Equal(0, CatalogueServer.Sent(f.Harness, ApiPaths.URL_GET_DOWNLOAD_URL));
        if (toast == null) Assert.Empty(f.Toasts);
        else Assert.Equal([toast], f.Toasts);

        // The player may close it without unlocking.
        unlock.Close();
        f.StepSeconds(0.5);
        Assert.False(unlock.IsShowing);
        Assert.True(card.lockObj!.ActiveSelf);
    }

    [Fact]
    public async Task With_advertising_off_a_reward_model_opens_like_a_free_one()
    {
        var (f, card, unlock) = await OpenWithAds(ads: false);
        await using var _ = f;
        Assert.False(card.lockObj!.ActiveSelf);
        Assert.Equal(BrickListItem.SCTYPE_FREE, card.scheme!.sctype);
        card.Play();
        Assert.False(unlock.IsShowing);
        Assert.True(f.Pump(() => ScreenManager.GetScreen(CatalogueFixture.FREE_GAME_STAND_IN) != null));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_model_of_another_unlock_type_does_nothing(int sctype)
    {
        var (f, card, unlock) = await OpenWithAds();
        await using var _ = f;
        card.scheme!.sctype = sctype;
        card.Play();
        f.StepSeconds(0.5);
        Assert.False(unlock.IsShowing);
        Assert.Equal(0, CatalogueServer.Sent(f.Harness, ApiPaths.URL_GET_DOWNLOAD_URL));
    }
}
