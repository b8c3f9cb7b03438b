using System.Net;
using System.Net.Http;

namespace SpiritLevel.Desktop.Sensors.Remote;

/// <summary>
/// The HTTP settings both phone links share: straight to the phone (no proxy, so nothing passes through another
/// host), no redirect followed, no cookies or credentials, headers bounded, one connection at a time.
/// </summary>
internal static class PhoneHttp
{
    public const int MaxHeaderKilobytes = 16;

    public static SocketsHttpHandler Handler(RemoteTiming timing) => new()
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        UseCookies = false,
        Credentials = null,
        PreAuthenticate = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = timing.Answer,
        MaxResponseHeadersLength = MaxHeaderKilobytes,
        MaxConnectionsPerServer = 1,
        ResponseDrainTimeout = TimeSpan.Zero,
    };
}
