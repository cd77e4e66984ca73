using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Tarot.Server.Storage;

namespace Tarot.Server.ReaderConsole;

/// <summary>
/// The keys that protect the sign-in cookies and the anti-forgery tokens, kept in the store, so that every service
/// process behind a load balancer reads the cookies of the others.
/// </summary>
public sealed class KeyRepository(IStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() =>
        store.GetKeysAsync().GetAwaiter().GetResult().Select(x => XElement.Parse(x)).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.AddKeyAsync(friendlyName + "-" + Guid.NewGuid().ToString("N"), element.ToString(SaveOptions.DisableFormatting)).GetAwaiter().GetResult();
}
