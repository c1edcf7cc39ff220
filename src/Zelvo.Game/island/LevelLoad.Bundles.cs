using System.Collections;
using System.Numerics;
using Zelvo.Engine;

/// <summary>The island archives: looked up locally, downloaded when missing, instantiated as the island shown.</summary>
public sealed partial class LevelLoad
{
    /// <summary>How many of the screen root's last children stay drawn over the island.</summary>
    public const int NODES_OVER_LAND = 8;

    public AssetArchive? ab;

    /// <summary>Opens the archive of <see cref="currentLandNum"/> (-1 the placeholder), downloading it when needed.</summary>
    public IEnumerator InstantiateNewLand()
    {
        Log.Info("instantiateNewLand = " + currentLandNum);
        if (currentLandNum == -1)
        {
            var request = new ArchiveRequest(PlaceholderIsland.Open());
            yield return request;
            ab = request.Archive;
            if (ab != null) loadNolandArchive(ab);
            yield break;
        }
        string path = LandArchives.LocalPath(currentLandNum);
        Log.Info("Ab save path = " + path);
        var open = AssetArchive.OpenAsync(path);
        yield return open;
        ab = open.Archive;
        if (ab == null)
        {
            StartTask(SaveLandArchive(LandArchives.DownloadUrl(currentLandNum), loadLandArchive));
            yield break;
        }
        loadLandArchive(ab);
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>Downloads an island archive, keeps a copy and hands the opened archive on; the placeholder on failure.</summary>
    public IEnumerator SaveLandArchive(string path, Action<AssetArchive> callback)
    {
        while (!AssetArchive.CacheReady) yield return null;
        int land = currentLandNum;
        var work = HttpWork.Get(path);
        yield return work;
        var archive = work.Failed ? null : AssetArchive.FromBytes(work.Body ?? []);
        if (archive == null)
        {
            Log.Info("SaveLandArchive----------------url:" + path + "---status:" + work.Status + "---failed:" + work.Failed);
            currentLandNum--;
            var request = new ArchiveRequest(PlaceholderIsland.Open());
            yield return request;
            ab = request.Archive;
            if (ab != null) loadNolandArchive(ab);
            yield break;
        }
        LandArchives.Store(archive.Name, land, work.Body!);
        ab = archive;
        callback(archive);
    }

    public void loadLandArchive(AssetArchive archive)
    {
        StartTask(EnterIsland());
        StartTask(LoadLandArchiveAsync(archive));
    }

    public IEnumerator LoadLandArchiveAsync(AssetArchive archive) => LoadTemplate(archive, LandArchives.TemplateName(currentLandNum), true);

    public void loadNolandArchive(AssetArchive archive)
    {
        ParkNextLandBtn();
        currentLandNum = 0;
        StartTask(LoadNolandArchiveAsync(archive));
    }

    public IEnumerator LoadNolandArchiveAsync(AssetArchive archive) => LoadTemplate(archive, LandArchives.NOLAND_TEMPLATE, false);

    private IEnumerator LoadTemplate(AssetArchive archive, string name, bool shareable)
    {
        var request = archive.LoadTemplateAsync(name);
        yield return request;
        if (request.Template != null)
        {
            currentLand = SceneNode.Instantiate(request.Template, Node);
            var fade = currentLand.GetComponent<CanvasGroup>() ?? currentLand.AddComponent<CanvasGroup>();
            fade.Alpha = 0;
            if (mainScene != null) mainScene.LoadComplete(currentLand);
            else LoadLandComplete();
        }
        else
        {
            Log.Error("LoadLandArchiveAsync----------------archive:" + archive.Name + "---no template:" + name);
        }
        mainScene?.setShareEnable(shareable);
    }

    /// <summary>The train has arrived: place the scenery and draw the stage states on it.</summary>
    public void LoadLandComplete()
    {
        if (currentLand == null)
        {
            Node.SetActive(true);
            return;
        }
        var rt = currentLand.RectTransform();
        rt.AnchoredPosition = Vector2.Zero;
        currentLand.LocalPosition = currentLand.LocalPosition with { Z = 0 };
        // The scenery's own first child (the ride may already lie under it).
        var first = currentLand.Children.FirstOrDefault(c => mainScene == null || !mainScene.IsRideNode(c));
        if (first != null) first.RectTransform().AnchoredPosition = new Vector2(0, 65);
        if (currentLand.GetComponent<Image>() is { } picture) picture.RaycastTarget = false;
        currentLand.SiblingIndex = Math.Max(0, Node.ChildCount - NODES_OVER_LAND);
        ab?.Unload(false);
        ab = null;
        refreshLand();
        var fade = currentLand.GetComponent<CanvasGroup>();
        if (fade != null) fade.DoFade(1, 0.16f);
        showNextLandBtn();
    }

    public void ChangeSkybox(Material material) => RenderSettings.Skybox = material;

    /// <summary>Removes the island shown (a change of island or the return to the title view).</summary>
    public void ReleaseLand(SceneNode land)
    {
        if (NextLandBtn != null && NextLandBtn.Parent == land) ParkNextLandBtn();
        // The train rides inside the island it stands on; it outlives the island.
        mainScene?.ParkTrainFrom(land);
        SceneNode.Destroy(land);
        if (currentLand == land)
        {
            currentLand = null;
            popupCanvas = null;
        }
    }
}
