using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>
/// Derives a mesh file's name (without ".mesh") from its mesh name: DES-CBC with PKCS#7 padding
/// over the name's UTF-8 bytes, standard Base64, every "/" replaced by "_". The key is the UTF-8
/// bytes of the key text's first 8 characters; the vector is 8 bytes given in hexadecimal.
/// When any step fails (short key text, bad vector, weak key) the name is returned unchanged.
/// Thread-safe.
/// </summary>
public sealed class MeshNameCipher
{
    private readonly DES? _des;
    private readonly byte[]? _iv;
    private readonly object _gate = new();

    // A DES call costs microseconds and models name the same few hundred shapes over and over.
    private const int MaxRemembered = 4096;
    private readonly ConcurrentDictionary<string, string> _known = new(StringComparer.Ordinal);

    public MeshNameCipher(string keyText, string ivHex)
    {
        try
        {
            if (keyText is null || keyText.Length < 8) return;
            byte[] key = Encoding.UTF8.GetBytes(keyText.Substring(0, 8));
            byte[] iv = Convert.FromHexString(ivHex ?? "");
            if (iv.Length != 8) return;
            var des = DES.Create();
            des.Key = key; // throws for a key that is not 8 bytes or is weak
            _des = des;
            _iv = iv;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            _des = null;
        }
    }

    /// <summary>False when the key or vector is unusable and names pass through unchanged.</summary>
    public bool IsUsable => _des is not null;

    public string Encrypt(string name)
    {
        if (_des is null || _iv is null || name is null) return name!;
        if (_known.TryGetValue(name, out var known)) return known;
        string file = Compute(_des, _iv, name);
        if (_known.Count >= MaxRemembered) _known.Clear();
        _known[name] = file;
        return file;
    }

    private string Compute(DES des, byte[] iv, string name)
    {
        try
        {
            byte[] cipher;
            lock (_gate)
                cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(name), iv, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher).Replace('/', '_');
        }
        catch (CryptographicException)
        {
            return name;
        }
    }
}
