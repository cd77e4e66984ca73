/*
 * Serves the card of the day over FTP to a single account. At login the membership provider checks
 * the name and password; the session's file system is then created over the folder that
 * DayCardFolder names as current, wrapped so that reads pass through and changes throw. A hosted
 * service starts and stops the FTP server together with the web host and publishes the listening
 * port as a task. Sessions share no mutable state here: each gets its own file system object.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using FubarDev.FtpServer;
using FubarDev.FtpServer.AccountManagement;
using FubarDev.FtpServer.BackgroundTransfer;
using FubarDev.FtpServer.FileSystem;
using FubarDev.FtpServer.FileSystem.DotNet;

namespace Tarot.Server.DayCard;

/// <summary>The application's FTP account: one user whose password is a setting of the service.</summary>
public sealed class AppAccount(string user, string password) : IMembershipProvider
{
    public string User { get; } = user;

    /// <summary>
    /// The parameter password1 is what the client sent; password is the configured one. Every
    /// mismatch gives the same InvalidLogin result, so a client cannot tell a wrong name from a
    /// wrong password.
    /// </summary>
    public Task<MemberValidationResult> ValidateUserAsync(string username, string password1)
    {
        // A configured password of length zero refuses every login, even one that sends an empty
        // password. The name is compared case-sensitively. FixedTimeEquals takes time independent
        // of where the bytes differ, and returns false when the lengths differ.
        bool ok = password.Length > 0 && username == User &&
                  CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password1), Encoding.UTF8.GetBytes(password));
        if (!ok) return Task.FromResult(new MemberValidationResult(MemberValidationStatus.InvalidLogin));
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, username)], "ftp");
        return Task.FromResult(new MemberValidationResult(MemberValidationStatus.AuthenticatedUser, new ClaimsPrincipal(identity)));
    }
}

/// <summary>Each session's file system: the published folder of the moment it logged in, read-only.</summary>
public sealed class SnapshotFileSystems(DayCardFolder folder) : IFileSystemClassFactory
{
    /// <summary>
    /// The path is resolved once per call, and CurrentAsync may first have to build the folder. A
    /// later publication gets another folder name, so this session keeps listing the pair it
    /// started with.
    /// </summary>
    public async Task<IUnixFileSystem> Create(IAccountInformation accountInformation) =>
        new ReadOnlyFileSystem(new DotNetFileSystem(await folder.CurrentAsync(), false));
}

/// <summary>
/// A file system that lists and reads only: the application's password ships with every installation, so its
/// account can never store, replace, rename or delete anything. Publishing goes through the console.
/// </summary>
public sealed class ReadOnlyFileSystem(IUnixFileSystem inner) : IUnixFileSystem
{
    public bool SupportsAppend => false;
    public bool SupportsNonEmptyDirectoryDelete => false;
    public StringComparer FileSystemEntryComparer => inner.FileSystemEntryComparer;
    public IUnixDirectoryEntry Root => inner.Root;

    public Task<IReadOnlyList<IUnixFileSystemEntry>> GetEntriesAsync(IUnixDirectoryEntry directoryEntry, CancellationToken cancellationToken) =>
        inner.GetEntriesAsync(directoryEntry, cancellationToken);

    public Task<IUnixFileSystemEntry?> GetEntryByNameAsync(IUnixDirectoryEntry directoryEntry, string name, CancellationToken cancellationToken) =>
        inner.GetEntryByNameAsync(directoryEntry, name, cancellationToken);

    public Task<Stream> OpenReadAsync(IUnixFileEntry fileEntry, long startPosition, CancellationToken cancellationToken) =>
        inner.OpenReadAsync(fileEntry, startPosition, cancellationToken);

    public Task<IUnixFileSystemEntry> MoveAsync(IUnixDirectoryEntry parent, IUnixFileSystemEntry source, IUnixDirectoryEntry target,
        string fileName, CancellationToken cancellationToken) => throw Refused();

    public Task UnlinkAsync(IUnixFileSystemEntry entry, CancellationToken cancellationToken) => throw Refused();

    public Task<IUnixDirectoryEntry> CreateDirectoryAsync(IUnixDirectoryEntry targetDirectory, string directoryName,
        CancellationToken cancellationToken) => throw Refused();

    public Task<IBackgroundTransfer?> AppendAsync(IUnixFileEntry fileEntry, long? startPosition, Stream data,
        CancellationToken cancellationToken) => throw Refused();

    public Task<IBackgroundTransfer?> CreateAsync(IUnixDirectoryEntry targetDirectory, string fileName, Stream data,
        CancellationToken cancellationToken) => throw Refused();

    public Task<IBackgroundTransfer?> ReplaceAsync(IUnixFileEntry fileEntry, Stream data, CancellationToken cancellationToken) =>
        throw Refused();

    public Task<IUnixFileSystemEntry> SetMacTimeAsync(IUnixFileSystemEntry entry, DateTimeOffset? modify, DateTimeOffset? access,
        DateTimeOffset? create, CancellationToken cancellationToken) => throw Refused();

    /// <summary>
    /// Builds the exception without throwing it; the callers throw it directly, so it surfaces at
    /// the call and not through a returned task.
    /// </summary>
    private static UnauthorizedAccessException Refused() => new("the day card folder is read-only");
}

/// <summary>Runs the embedded FTP server with the web host and tells the port it listens on.</summary>
public sealed class FtpHostedService(IFtpServerHost host, IFtpServer server) : IHostedService
{
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Port does not run inside the server's
    /// ListenerStarted event.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<int> Port => _port.Task;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Subscribed before the start, or the event could be missed and the wait below would run
        // out. TrySetResult keeps the first port if the event is raised again.
        server.ListenerStarted += (_, e) => _port.TrySetResult(e.Port);
        await host.StartAsync(cancellationToken);
        // The start counts as done when the port is known, not when the host call returns. If the
        // delay ends first, after 10 seconds or earlier through cancellation, the start fails with
        // TimeoutException.
        if (await Task.WhenAny(_port.Task, Task.Delay(TimeSpan.FromSeconds(10), cancellationToken)) != _port.Task)
            throw new TimeoutException("the FTP server did not start listening");
    }

    public Task StopAsync(CancellationToken cancellationToken) => host.StopAsync(cancellationToken);
}
