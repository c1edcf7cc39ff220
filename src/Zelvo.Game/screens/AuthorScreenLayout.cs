using System.Numerics;
using Kaspen;
using Zelvo.Engine;

/// <summary>The "Author" screen: avatar, name and links, the author's themes and models.</summary>
public static class AuthorScreenLayout
{
    public const float TOP_H = 170, HEADER_H = 380, THEMES_H = 470;

    public static void Register() => ScreenManager.RegisterLayout(AuthorController.SCREEN, Build);

    public static void Build(Screen screen)
    {
        var canvas = CatalogueListBuild.ScreenCanvas(screen, CatalogueLayout.Backdrop);
        var controller = screen.Root.AddComponent<AuthorController>();
        var ink = CatalogueListBuild.Ink;
        var topLeft = new Vector2(0, 1);
        var top = new Vector2(0.5f, 1);
        ScreenBuild.Button(canvas, "Back", CatalogueSprites.BACK, topLeft, new Vector2(100, -TOP_H / 2), new Vector2(140, 140), controller.Close, "<");
        ScreenBuild.Label(canvas, "Title", "作者", top, new Vector2(0, -TOP_H / 2), new Vector2(600, 100), 60, ink);

        var header = ScreenBuild.Image(canvas, "Header", CatalogueSprites.HEADER_PANEL, top, new Vector2(0, -TOP_H - HEADER_H / 2), new Vector2(1040, HEADER_H)).Node;
        var left = new Vector2(0, 0.5f);
        controller.pic = CatalogueListBuild.Avatar(header, "Pic", left, new Vector2(170, 0), 230);
        controller.author = CatalogueListBuild.LeftLabel(header, "Name", "", left, new Vector2(570, 70), new Vector2(560, 90), 56, ink, bold: true);
        controller.btnWeibo = ScreenBuild.Button(header, "Weibo", CatalogueSprites.LINK_WEIBO, left, new Vector2(480, -70), new Vector2(280, 120), controller.ToWeibo);
        controller.weibo = ScreenBuild.Label(controller.btnWeibo.Node, "Text", "微博", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(240, 80), 40, Color.White);
        controller.btnBili = ScreenBuild.Button(header, "Bili", CatalogueSprites.LINK_BILI, left, new Vector2(790, -70), new Vector2(280, 120), controller.ToBili);
        controller.bili = ScreenBuild.Label(controller.btnBili.Node, "Text", "主页", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(240, 80), 40, Color.White);

        float themesTop = TOP_H + HEADER_H + 20;
        var themes = ScreenBuild.Stretch(canvas, "Themes");
        themes.AnchorMin = new Vector2(0, 1);
        themes.OffsetMin = new Vector2(0, -themesTop - THEMES_H);
        themes.OffsetMax = new Vector2(0, -themesTop);
        CatalogueListBuild.LeftLabel(themes.Node, "Caption", "系列", topLeft, new Vector2(200, -35), new Vector2(320, 70), 44, ink, bold: true);
        ThemeScreenLayout.BuildThemeList(themes.Node, 80);
        themes.Node.SetActive(false);
        controller.theme = themes.Node;

        float modelsTop = themesTop + THEMES_H;
        var models = ScreenBuild.Stretch(canvas, "Models");
        models.OffsetMax = new Vector2(0, -modelsTop);
        CatalogueListBuild.LeftLabel(models.Node, "Caption", "作品", topLeft, new Vector2(200, -35), new Vector2(320, 70), 44, ink, bold: true);
        var unlock = UnlockLayout.Dialog(canvas, "Unlock_Author");
        CatalogueCardLayout.ModelGrid<BrickList>(models.Node, "ModelList", 80, unlock).stype = BrickList.STYPE_AUTHOR;
        unlock.Node.SetAsLastSibling();
        OverlayLayout.AddLoadingAndToast(controller, canvas);
    }
}
