using Zelvo.Protocol.ModelFiles;

/// <summary>The mesh file name cipher, with the key and vector of the build settings.</summary>
public static class EncyptUtils
{
    private static MeshNameCipher? cipher;

    /// <summary>The cipher in use: the build settings' unless <see cref="UseCipher"/> replaced it.</summary>
    public static MeshNameCipher Cipher => cipher ??= MeshNameSettings.Load().CreateCipher();

    /// <summary>Replaces the cipher (a command-line key, tests); null goes back to the build settings.</summary>
    public static void UseCipher(MeshNameCipher? replacement) => cipher = replacement;

    /// <summary>The file name (without ".mesh") of a mesh name; the name itself when the cipher fails.</summary>
    public static string EncryptDES(string encryptString) => Cipher.Encrypt(encryptString);
}
