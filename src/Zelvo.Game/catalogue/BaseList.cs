using System.Globalization;
using System.Numerics;
using Zelvo.Engine;

namespace Kaspen;

/// <summary>
/// The view side of a paged list: a component on a recycler list's node that shows a count of
/// entries, or an empty placeholder when a refresh brought none. Entries live in the controller the
/// view is bound to; item views read them through <see cref="GetItem"/>.
/// </summary>
public abstract class BaseList<T> : Component
{
    public RecyclerView scrollView = null!;
    /// <summary>Placeholder shown when a refresh yields no entry; optional.</summary>
    public SceneNode? empty;
    /// <summary>The node holding the list, hidden while the placeholder shows.</summary>
    public SceneNode? content;

    private Action<Vector2>? scrollHandler;
    private ScrollRect? listenedScroll;
    // A clone of a live list carries a copy of the original's scroll listener; it is dropped on the clone.
    private Action<Vector2>? inheritedHandler;

    public override void Awake()
    {
        scrollView ??= GetComponent<RecyclerView>()!;
    }

    public override void OnEnable() => Listen();

    public override void OnDisable()
    {
        if (listenedScroll != null && scrollHandler != null) listenedScroll.OnValueChanged.RemoveListener(scrollHandler);
        listenedScroll = null;
    }

    public override void OnCloned(Component original, CloneMap map)
    {
        inheritedHandler = ((BaseList<T>)original).scrollHandler;
        scrollHandler = null;
        listenedScroll = null;
    }

    private void Listen()
    {
        var scroll = GetComponent<ScrollRect>();
        if (scroll == null || listenedScroll == scroll) return;
        if (inheritedHandler != null)
        {
            scroll.OnValueChanged.RemoveListener(inheritedHandler);
            inheritedHandler = null;
        }
        scrollHandler ??= OnScrollValueChanged;
        scroll.OnValueChanged.AddListener(scrollHandler);
        listenedScroll = scroll;
    }

    /// <summary>Called by the controller after every load.</summary>
    public virtual void OnFillData(int count, bool isRefresh, float location)
    {
        scrollView ??= GetComponent<RecyclerView>()!;
        if (count == 0 && isRefresh && empty != null)
        {
            content?.SetActive(false);
            empty.SetActive(true);
            return;
        }
        if (empty != null)
        {
            empty.SetActive(false);
            content?.SetActive(true);
        }
        if (count > 0) scrollView.ChangeCount(count, isRefresh, location);
    }

    /// <summary>The scroll area moved: near the end, the next page is asked for.</summary>
    protected virtual void OnScrollValueChanged(Vector2 value)
    {
        if (scrollView == null || !scrollView.IsNeedLoadMore()) return;
        Log.Info("IsNeedLoadMore---------------------------------------value:" + value.ToString(null, CultureInfo.InvariantCulture));
        More();
    }

    /// <summary>Reloads from the first page.</summary>
    public abstract void RefreshData();

    /// <summary>Asks the bound controller for the next page (lists that load everything at once do nothing).</summary>
    public abstract void More();

    public abstract T GetItem(int index);
}
