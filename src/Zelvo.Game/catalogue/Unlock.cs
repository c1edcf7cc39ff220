using System.Globalization;
using System.Numerics;
using Kaspen;
using Zelvo.Engine;

/// <summary>
/// The dialog for a model unlocked by a reward advertisement: shows the model's picture and piece
/// count, asks the host for the advertisement and hands a rewarded answer back to the card.
/// </summary>
public class Unlock : Component
{
    public const float TURN_SECONDS = 0.3f;
    public const string TOAST_AD_ERROR = "广告加载错误";

    public RawImage pic = null!;
    public SceneNode defaultPic = null!;
    public Text num = null!;
    public SceneNode close = null!;
    /// <summary>The node shown and hidden as the dialog; this component's node when not set.</summary>
    public SceneNode? dialog;
    public ImageLoader? imageLoader;
    public BrickListItem? currentListItem;
    public LoadingAndToast? loadingAndToast;
    public IHostActivity? activity;

    private string shownUrl = "";

    private SceneNode Dialog => dialog ?? Node;

    public bool IsShowing => Dialog.ActiveSelf;

    public void ShowUnlock(BrickListItem item)
    {
        currentListItem = item;
        Show(item.scheme?.purl ?? "", item.scheme?.tcount ?? 0);
    }

    public void Show(string picUrl, int tcount)
    {
        num.text = tcount.ToString(CultureInfo.InvariantCulture);
        defaultPic.SetActive(true);
        pic.Node.SetActive(false);
        Dialog.SetActive(true);
        Tweens.Kill(close);
        close.DoLocalRotate(Vector3.Zero, TURN_SECONDS);
        shownUrl = picUrl;
        if (string.IsNullOrEmpty(picUrl)) return;
        imageLoader ??= new ImageLoader();
        StartTask(imageLoader.LoadImagePic(picUrl, r =>
        {
            if (r.url != shownUrl || r.texture2D == null) return;
            pic.Texture = r.texture2D;
            pic.Node.SetActive(true);
            defaultPic.SetActive(false);
        }, 0));
    }

    /// <summary>The dialog's watch-advertisement button.</summary>
    public void ShowRewardAd()
    {
        activity ??= HostActivity.GetCurrentActivity();
        activity.Call(HostActivity.SHOW_REWARD_AD, Node.Name, HostActivity.ON_AD_REWARD, currentListItem?.GetItemId() ?? 0);
    }

    /// <summary>The host's answer, by method name on this node.</summary>
    public void OnAdReward(string info)
    {
        Log.Info("ShopManager---------------------------------------------OnAdReward---info:" + info);
        if (info == HostActivity.AD_IOS_ERROR)
        {
            LoadingAndToast?.ShowToast(TOAST_AD_ERROR);
            return;
        }
        if (info == HostActivity.AD_ERROR) return;
        Close();
        currentListItem?.OnAdReward(info);
    }

    public void Close()
    {
        Tweens.Kill(close);
        close.DoLocalRotate(new Vector3(0, 0, 90), TURN_SECONDS).OnComplete(() => Dialog.SetActive(false));
    }

    private LoadingAndToast? LoadingAndToast => loadingAndToast ??= GetComponentInParent<LoadingAndToast>();
}
