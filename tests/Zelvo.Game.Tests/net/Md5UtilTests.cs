namespace Zelvo.Game.Tests.Net;

public class Md5UtilTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void DigestIsLowercaseHexOfUtf8(string text, string expected)
    {
        Assert.Equal(expected, Md5Util.GetMD5Hash(text));
        Assert.Equal(expected, DigestUtil.MD5Encrypt(text));
    }
}
