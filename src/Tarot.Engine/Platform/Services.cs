using Tarot.Engine.Input;
using Tarot.Engine.Resources;

namespace Tarot.Engine.Platform;

/// <summary>Everything that differs between a test and a user's machine, injected into the world.</summary>
public sealed class Services
{
    public required ILog Log { get; init; }
    public required DataFolder Data { get; init; }
    public required Preferences Preferences { get; init; }
    public required IDisplay Display { get; init; }
    public required IClock Clock { get; init; }
    public required IRandom Random { get; init; }
    public required InstallationSettings Settings { get; init; }
    public required TextResources Text { get; init; }
    public required SpriteRegistry Sprites { get; init; }
    public required Templates Templates { get; init; }
    public required InputState Input { get; init; }
    public IUrlOpener UrlOpener { get; init; } = new NullUrlOpener();
    public IAudio Audio { get; init; } = new SilentAudio();

    /// <summary>The device's identifier: a random id made once and kept in the data folder.</summary>
    public string DeviceId => _deviceId ??= DeviceIdentity.GetOrCreate(Data, Random);

    private string? _deviceId;
}

/// <summary>Opens an address in the platform's browser or application store.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

public sealed class NullUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
