using System.Net.Http.Json;
using Tarot.Engine.Platform;
using Tarot.Game.Pro;

namespace Tarot.Game.App;

/// <summary>
/// "--service URL": points the application at one tarot service in one step. The service tells its two form
/// endpoints and the day card's FTP folder with the application's read-only account; should it not answer, the
/// form endpoints are taken as URL/main and URL/reading and the FTP settings stay as installed. Nothing of it is
/// written anywhere: the installation's settings file is left as it is.
/// </summary>
public static class ServiceAddress
{
    public const string Option = "--service";

    /// <summary>The value after "--service", or null.</summary>
    public static string? FromArgs(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == Option) return args[i + 1];
        return null;
    }

    /// <summary>Sets the installation settings from the service at <paramref name="url"/>; false when it is not an address.</summary>
    public static bool Apply(InstallationSettings settings, string url, ILog log, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(url.Trim().TrimEnd('/'), UriKind.Absolute, out var root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps) ||
            root.UserInfo.Length > 0)
        {
            log.Error("--service: not an http or https address; the installed settings are kept");
            return false;
        }
        var origin = root.GetLeftPart(UriPartial.Path).TrimEnd('/');
        settings.Set("MainServerUrl", origin + ServiceSettings.MainPath);
        settings.Set("ReadingServerUrl", origin + ServiceSettings.ReadingPath);
        var told = Fetch(origin, timeout ?? TimeSpan.FromSeconds(5));
        if (told == null)
        {
            log.Error("--service: the service did not tell its settings; the forms go to " + origin + ", the day card stays as installed");
            return true;
        }
        if (FormServerClient.IsUsableAddress(told.MainServerUrl)) settings.Set("MainServerUrl", told.MainServerUrl);
        if (FormServerClient.IsUsableAddress(told.ReadingServerUrl)) settings.Set("ReadingServerUrl", told.ReadingServerUrl);
        if (told.FtpHost.Length > 0 && told.FtpPort is > 0 and < 65536)
        {
            settings.Set("FtpHost", told.FtpHost);
            settings.Set("FtpPort", told.FtpPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
            settings.Set("FtpUser", told.FtpUser);
            settings.Set("FtpPassword", told.FtpPassword);
            settings.Set("FtpFolder", told.FtpFolder);
            // a service that takes TLS is always spoken to over TLS, trusting the certificate it named
            settings.Set("FtpTls", told.FtpTls ? "explicit" : "");
            settings.Set("FtpCertificate", told.FtpTls ? told.FtpCertificate : "");
        }
        log.Info("--service: " + origin);
        return true;
    }

    private static ServiceSettings? Fetch(string origin, TimeSpan timeout)
    {
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = timeout, MaxResponseContentBufferSize = 64 * 1024 };
            return http.GetFromJsonAsync(origin + ServiceSettings.Path, ServiceSettingsJson.Default.ServiceSettings).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>The service's answer read with generated code (the web's JSON conventions), as the native build needs.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class ServiceSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
