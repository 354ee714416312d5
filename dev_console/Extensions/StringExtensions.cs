using System.Security.Cryptography;
using System.Text;

namespace com.Orvane.InGameConsole.Extensions;

public static class StringExtensions
{
    /// <summary>The SHA-256 digest of the text's UTF-8 bytes as 64 lowercase hexadecimal digits.</summary>
    public static string Sha256(this string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
