using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class ModelInfoCodecTests
{
    [Fact]
    public void ManifestRoundTripsWithItsKeyNames()
    {
        var info = new ModelInfo
        {
            timestamp = 1_700_000_000_123, total = 12, brickCount = 40,
            brickList = ["bnAIl3HJmcZLTE9ftW+WhQ==", "X4hQWs_j1S8="],
            materialList = ["red", "蓝"], textureList = ["sticker"],
        };
        string json = ModelInfoCodec.ToJson(info);
        foreach (var key in new[] { "\"timestamp\"", "\"total\"", "\"brickCount\"", "\"brickList\"", "\"materialList\"", "\"textureList\"" })
            Assert.Contains(key, json);

        var back = ModelInfoCodec.FromJson(json);
        Assert.Equal(info.timestamp, back.timestamp);
        Assert.Equal(info.total, back.total);
        Assert.Equal(info.brickCount, back.brickCount);
        Assert.Equal(info.brickList, back.brickList);
        Assert.Equal(info.materialList, back.materialList);
        Assert.Equal(info.textureList, back.textureList);
    }

    [Fact]
    public void MissingOrNullListsReadAsEmpty()
    {
        var info = ModelInfoCodec.FromJson("{\"brickList\":null,\"total\":3}");
        Assert.Equal(3, info.total);
        Assert.Empty(info.brickList);
        Assert.Empty(info.textureList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("{\"brickList\":5}")]
    public void InvalidManifestIsAFormatError(string json)
    {
        Assert.Throws<ModelFormatException>(() => ModelInfoCodec.FromJson(json));
    }
}
