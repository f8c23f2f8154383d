using System.Security.Cryptography;
using System.Text;

namespace Skedra.Game.Online;

/// <summary>The request signature: lowercase hex MD5 of app id, time stamp and secret.</summary>
public static class RequestSigner
{
    public static string ComputeMd5(string? text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    public static string BuildSign(string? appId, string? timestamp, string? appSecret) =>
        ComputeMd5(string.Concat(appId, timestamp, appSecret));
}
