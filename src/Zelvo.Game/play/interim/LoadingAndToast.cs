using System.Collections;
using Zelvo.Engine;

/// <summary>Loading overlay and toast queue of a screen (interim: shows the overlay node and one label).</summary>
public class LoadingAndToast : Component
{
    public SceneNode? loading;
    public Text? toast;
    private readonly Queue<(string msg, float time)> infos = new();
    private bool toastShowing;

    public bool IsLoading => loading != null && loading.ActiveSelf;

    public void StartLoading() => StartLoading("");

    public void StartLoading(string msg)
    {
        if (DoubleExit.instance != null) DoubleExit.instance.isCanExit = false;
        loading?.SetActive(true);
    }

    public void EndLoading(string msg)
    {
        if (Node.ActiveInHierarchy) StartTask(EndLoadingSteps(msg));
    }

    private IEnumerator EndLoadingSteps(string msg)
    {
        yield return new WaitForSeconds(0.5f);
        loading?.SetActive(false);
        if (!string.IsNullOrEmpty(msg)) ShowToast(msg);
        if (DoubleExit.instance != null) DoubleExit.instance.isCanExit = true;
    }

    public void ShowToast(string msg) => ShowToast(msg, 1f);

    public void ShowToast(string msg, float time)
    {
        Log.Info("Toast---msg:" + msg);
        infos.Enqueue((msg, time));
        if (!toastShowing && Node.ActiveInHierarchy) StartTask(ShowToasts());
    }

    private IEnumerator ShowToasts()
    {
        toastShowing = true;
        while (infos.Count > 0)
        {
            var (msg, time) = infos.Dequeue();
            if (toast != null)
            {
                toast.Content = msg;
                toast.Node.Parent?.SetActive(true);
            }
            yield return new WaitForSeconds(0.4f + time);
            toast?.Node.Parent?.SetActive(false);
        }
        toastShowing = false;
    }

    public override void Awake() { }

    public override void OnDestroy() { }
}
