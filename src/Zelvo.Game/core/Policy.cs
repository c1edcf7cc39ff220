using Zelvo.Engine;

/// <summary>The privacy-policy dialog, shown on every start until its button is pressed once.</summary>
public class Policy : Component
{
    public const string BUTTON_CONTINUE = "继续";
    public const string BUTTON_OK = "确定";

    public Text? btn;
    public SceneNode? hint;

    public void ShowIfNeed()
    {
        if (Prefs.GetInt(Constants.KEY_IS_NEED_SHOW_POLICY, Constants.DEFAULT_IS_NEED_SHOW_POLICY) == 1)
        {
            if (btn != null) btn.text = BUTTON_CONTINUE;
            hint?.SetActive(true);
            Node.SetActive(true);
        }
        else
        {
            Node.SetActive(false);
        }
    }

    public void Open()
    {
        if (btn != null) btn.text = BUTTON_OK;
        hint?.SetActive(false);
        Node.SetActive(true);
    }

    public void Close()
    {
        Node.SetActive(false);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_POLICY, 0);
    }

    /// <summary>0 the user agreement, 1 the privacy page; anything else opens nothing.</summary>
    public void ViewPolicy(int position)
    {
        switch (position)
        {
            case 0: Browser.OpenUrl(Constants.URL_USER_PROTOCOL); break;
            case 1: Browser.OpenUrl(Constants.URL_PRIVACY_AGREEMENT); break;
        }
    }
}
