using System.Security.Cryptography;
using System.Text;

/// <summary>Names cached pictures and model files: MD5 of the text's UTF-8 bytes, 32 lowercase hex digits.</summary>
public static class Md5Util
{
    public static string GetMD5Hash(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}

/// <summary>The same digest under the name the start-up and picture cache code use.</summary>
public static class DigestUtil
{
    public static string MD5Encrypt(string text) => Md5Util.GetMD5Hash(text);
}
