using System.Security.Cryptography;
using System.Text;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Protocol.Tests.ModelFiles;

public class MeshNameCipherTests
{
    private const string Key = "ZelvoMeshKey2026"; // only the first 8 characters count
    private const string Iv = "5a656c766f214d68";

    // Expected values from `openssl enc -des-cbc -K <hex of "ZelvoMes"> -iv 5a656c766f214d68 | base64`,
    // with "/" then replaced by "_".
    [Theory]
    [InlineData("brick_2x4", "bnAIl3HJmcZLTE9ftW+WhQ==")] // "+" and "=" stay
    [InlineData("brick14", "X4hQWs_j1S8=")]               // "/" becomes "_"
    [InlineData("brick22", "gjT3_To2V6Y=")]
    [InlineData("砖块", "GSMALQ2nLeQ=")]                  // UTF-8 bytes of the name
    [InlineData("", "W7_VeT4jwys=")]                      // empty name is one padding block
    public void MatchesAnIndependentDesImplementation(string name, string fileName)
    {
        Assert.Equal(fileName, new MeshNameCipher(Key, Iv).Encrypt(name));
    }

    [Fact]
    public void OtherKeyAndVectorGiveTheirOwnNames()
    {
        Assert.Equal("x8ggLnuolZxYxcnOC9RAnw==", new MeshNameCipher("AnotherK", "0102030405060708").Encrypt("brick_2x4"));
    }

    [Theory]
    [InlineData("short", Iv)]                  // key text under 8 characters
    [InlineData(Key, "5a65")]                  // vector not 8 bytes
    [InlineData(Key, "not hex!")]
    [InlineData("\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001", Iv)] // DES weak key 0101010101010101
    [InlineData("砖块砖块砖块砖块", Iv)]          // 8 characters but 24 UTF-8 bytes
    [InlineData("", "")]
    public void UnusableSettingsLeaveTheNamePlain(string key, string iv)
    {
        var cipher = new MeshNameCipher(key, iv);
        Assert.False(cipher.IsUsable);
        Assert.Equal("brick14", cipher.Encrypt("brick14"));
    }

    [Fact]
    public void RememberedNamesStayRightPastTheMemoryLimit()
    {
        var cipher = new MeshNameCipher(Key, Iv);
        var names = Enumerable.Range(0, 5000).Select(i => "shape_" + i).ToList();
        var first = names.Select(cipher.Encrypt).ToList();
        var again = names.Select(cipher.Encrypt).ToList();
        var fresh = new MeshNameCipher(Key, Iv);
        Assert.Equal(first, again);
        Assert.Equal(first[0], fresh.Encrypt(names[0]));
        Assert.Equal(first[^1], fresh.Encrypt(names[^1]));
        Assert.Equal(5000, first.Distinct().Count());
    }

    [Fact]
    public void NamesDecipherBackWithTheSameKey()
    {
        var cipher = new MeshNameCipher(Key, Iv);
        using var des = DES.Create();
        des.Key = Encoding.UTF8.GetBytes(Key[..8]);
        for (int i = 0; i < 200; i++)
        {
            string name = "part_" + i;
            string file = cipher.Encrypt(name);
            Assert.DoesNotContain('/', file);
            byte[] plain = des.DecryptCbc(Convert.FromBase64String(file.Replace('_', '/')), Convert.FromHexString(Iv), PaddingMode.PKCS7);
            Assert.Equal(name, Encoding.UTF8.GetString(plain));
        }
    }
}

public class MeshNameSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zelvo-settings").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string WriteSettings(string json)
    {
        string path = Path.Combine(_dir, MeshNameSettings.SettingsFileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void ReadsTheSettingsFileBesideTheExecutable()
    {
        // The shared settings file is copied to the output folder; the values must be usable.
        var s = MeshNameSettings.Load();
        Assert.True(s.KeyText.Length >= 8);
        Assert.True(s.CreateCipher().IsUsable);
    }

    [Fact]
    public void EnvironmentOverridesTheFile()
    {
        string path = WriteSettings("{\"meshName.keyText\":\"FileKey1\",\"meshName.ivHex\":\"0000000000000001\"}");
        var env = new Dictionary<string, string> { [MeshNameSettings.IvHexVariable] = "0102030405060708" };

        var s = MeshNameSettings.Load(path, n => env.GetValueOrDefault(n));
        Assert.Equal(new MeshNameSettings("FileKey1", "0102030405060708"), s);

        env[MeshNameSettings.KeyTextVariable] = "EnvKey12";
        Assert.Equal("EnvKey12", MeshNameSettings.Load(path, n => env.GetValueOrDefault(n)).KeyText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"meshName.keyText\":5}")]
    public void MissingOrBadFileGivesEmptyValues(string? content)
    {
        string path = content is null ? Path.Combine(_dir, "absent.json") : WriteSettings(content);
        var s = MeshNameSettings.Load(path, _ => null);
        Assert.Equal("", s.KeyText);
        Assert.False(s.CreateCipher().IsUsable);
    }
}
