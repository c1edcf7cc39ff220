using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;

/// <summary>The mesh file name cipher, with the key and vector of the build settings.</summary>
public static class EncyptUtils
{
    private static MeshNameCipher? cipher;

    /// <summary>
    /// The cipher in use. By default the build settings' key and vector — the same file and
    /// environment variables the content tools read — with the game's --set overrides on top.
    /// </summary>
    public static MeshNameCipher Cipher => cipher ??= FromSettings();

    /// <summary>Replaces the cipher (a command-line key, tests); null goes back to the build settings.</summary>
    public static void UseCipher(MeshNameCipher? replacement) => cipher = replacement;

    /// <summary>The file name (without ".mesh") of a mesh name; the name itself when the cipher fails.</summary>
    public static string EncryptDES(string encryptString) => Cipher.Encrypt(encryptString);

    private static MeshNameCipher FromSettings()
    {
        var shared = MeshNameSettings.Load();
        return new MeshNameCipher(
            AppSettings.Get(MeshNameSettings.KeyTextSetting, shared.KeyText),
            AppSettings.Get(MeshNameSettings.IvHexSetting, shared.IvHex));
    }
}
