namespace Zelvo.Game.Tests.Net;

public class SafeResourceNameTests
{
    [Theory]
    [InlineData("Eye_01", true)]
    [InlineData("ab+cd==", true)]
    [InlineData("小图标", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../x", false)]
    [InlineData("/etc/x", false)]
    [InlineData("a/b", false)]
    [InlineData("C:\\x", false)]
    [InlineData("a\\..\\x", false)]
    [InlineData("x\0y", false)]
    public void FlatNames(string? name, bool safe) => Assert.Equal(safe, SafeResourceName.IsSafeFlatName(name));

    [Theory]
    [InlineData("3/p05", true)]
    [InlineData("301", true)]
    [InlineData("a/../../x", false)]
    [InlineData("../x", false)]
    [InlineData("3/../x", false)]
    [InlineData("/etc/x", false)]
    [InlineData("3/", false)]
    [InlineData("3/p05/deeper", false)]
    [InlineData("3\\p05", false)]
    public void ConfigNames(string name, bool safe) => Assert.Equal(safe, SafeResourceName.IsSafeConfigName(name));

    [Fact]
    public void VeryLongNamesAreRefused()
    {
        Assert.False(SafeResourceName.IsSafeFlatName(new string('a', 300)));
        Assert.True(SafeResourceName.IsSafeFlatName(new string('a', 200)));
    }

    [Fact]
    public void CombineStaysInsideTheFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zelvo-safe") + "/";
        Assert.Equal(folder + "3/p05.json", SafeResourceName.Combine(folder, "3/p05", ".json", allowSubFolder: true));
        Assert.Null(SafeResourceName.Combine(folder, "3/p05", ".json", allowSubFolder: false));
        Assert.Null(SafeResourceName.Combine(folder, "../x", ".png", allowSubFolder: false));
    }
}
