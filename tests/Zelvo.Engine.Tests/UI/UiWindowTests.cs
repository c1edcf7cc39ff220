using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Rendering;

namespace Zelvo.Engine.Tests.UI;

/// <summary>The UI pass in a real window (Xvfb in CI): colours at known points of the check scene.</summary>
[Collection(EngineGlobals.Name)]
public class UiWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static bool Near(Color a, Color b, float tolerance = 0.08f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    [WindowFact]
    public void CheckSceneDrawsButtonsClippedRowsAndChineseText()
    {
        var r = fixture.Run(window =>
        {
            var check = UiSelfCheck.Build(new SceneNode("Canvas"));
            for (int i = 0; i < 3; i++) GameLoop.Current.Frame(1 / 60.0);
            var problems = check.Verify();
            var shot = window.CaptureScreen()!;
            var path = Environment.GetEnvironmentVariable("ZELVO_UI_SCREENSHOT");
            if (!string.IsNullOrEmpty(path)) File.WriteAllBytes(path, shot.EncodeToPng());
            float s = check.Canvas.ScaleFactor;
            Color At(SceneNode node, float dx, float dy)
            {
                var c = node.GetComponent<RectTransform>()!.GetWorldCorners()[0];
                return shot.GetPixel((int)(c.X + dx * s), (int)(c.Y + dy * s));
            }
            var clip = RectTransformUtility.ScreenBounds(check.Viewport);
            var title = RectTransformUtility.ScreenBounds(check.TitleText.RectTransform);
            int WhiteIn(Texture2D picture)
            {
                int n = 0;
                for (int y = (int)title.YMin; y < (int)title.YMax; y++)
                    for (int x = (int)title.XMin; x < (int)title.XMax; x++)
                        if (Near(picture.GetPixel(x, y), Color.White, 0.15f)) n++;
                return n;
            }
            int white = WhiteIn(shot);
            // As if the atlas had been uploaded by an earlier window: it must be uploaded again.
            uint firstId = Zelvo.Engine.Raylib.RaylibUiPainter.TextureId(FontLibrary.Atlas.Pages[0]);
            foreach (var page in FontLibrary.Atlas.Pages) page.GpuOwner = new object();
            GameLoop.Current.Frame(1 / 60.0);
            bool uploadedAgain = Zelvo.Engine.Raylib.RaylibUiPainter.TextureId(FontLibrary.Atlas.Pages[0]) is var id && id != 0 && id != firstId;
            int whiteAgain = WhiteIn(window.CaptureScreen()!);
            return (problems, normal: At(check.NormalButton.Node, 20, 20), pressed: At(check.PressedButton.Node, 20, 20),
                below: shot.GetPixel((int)clip.Center.X, (int)clip.YMin - 3), inside: shot.GetPixel((int)clip.XMin + 9, (int)clip.YMin + 4),
                white, whiteAgain, uploadedAgain, titleArea: title.Width * title.Height);
        });
        Assert.Empty(r.problems);
        Assert.True(Near(r.normal, UiSelfCheck.NormalButtonColor), "normal button: " + r.normal);
        Assert.True(Near(r.pressed, (UiSelfCheck.NormalButtonColor * 0.55f) with { A = 1 }), "pressed button: " + r.pressed);
        Assert.False(Near(r.below, UiSelfCheck.RowColorA) || Near(r.below, UiSelfCheck.RowColorB), "row drawn below the viewport: " + r.below);
        Assert.True(Near(r.inside, UiSelfCheck.RowColorA) || Near(r.inside, UiSelfCheck.RowColorB), "no row at the viewport's bottom: " + r.inside);
        Assert.InRange(r.white, r.titleArea * 0.03f, r.titleArea * 0.5f);
        Assert.True(r.uploadedAgain);
        Assert.Equal(r.white, r.whiteAgain);
    }
}
