using Kaspen;
using Zelvo.Engine;

namespace Zelvo.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class AccessTokenTests : IDisposable
{
    private const string Token = "tok-5f1e9a77c2d84b0e";
    private readonly EngineHarness engine = new();

    public AccessTokenTests() => CredentialStore.Delete(Constants.CREDENTIAL_ACCESS_TOKEN);

    public void Dispose()
    {
        CredentialStore.Delete(Constants.CREDENTIAL_ACCESS_TOKEN);
        engine.Dispose();
    }

    private string PrefsFileText()
    {
        Prefs.Save();
        return File.ReadAllText(Prefs.Instance.FilePath);
    }

    [Fact]
    public void TheTokenIsKeptOutOfThePreferencesAndComesBackOnRead()
    {
        Constants.SetUserInfo(new UserInfo { uid = 1001, name = "游客1001", token = Token, scores = 3 });

        Assert.DoesNotContain(Token, PrefsFileText());
        Assert.DoesNotContain(Token, Prefs.GetString("key_user_info1"));
        Assert.Contains("\"uid\":1001", Prefs.GetString("key_user_info1"));
        var user = Constants.GetUserInfo()!;
        Assert.Equal((1001, Token, "游客1001"), (user.uid, user.token, user.name));
    }

    [Fact]
    public void ARecordWithTheTokenInClearIsMigratedOnRead()
    {
        Prefs.SetString("key_user_info1", KaspenJson.Serialize(new UserInfo { uid = 5, token = Token }));

        var user = Constants.GetUserInfo()!;

        Assert.Equal(Token, user.token);
        Assert.Equal(Token, CredentialStore.Get(Constants.CREDENTIAL_ACCESS_TOKEN));
        Assert.DoesNotContain(Token, PrefsFileText());
        Assert.Equal(Token, Constants.GetUserInfo()!.token);
    }
}
