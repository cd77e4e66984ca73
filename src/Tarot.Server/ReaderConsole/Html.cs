using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Tarot.Server.ReaderConsole;

/// <summary>
/// Builds the console's pages. Every text that comes from a user or a reader goes through <see cref="T"/>, which
/// encodes it, so a question or a name is always shown as text, never taken as markup.
/// </summary>
public sealed class Html
{
    private readonly StringBuilder _b = new();

    /// <summary>A text, encoded for HTML content and attribute values alike.</summary>
    public static string T(string? s) => Encoder.Encode(s ?? "");

    // every script as it is (the pages are UTF-8); only what HTML gives a meaning to is encoded
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>Markup written by the console itself (never outside text).</summary>
    public Html Raw(string markup)
    {
        _b.Append(markup);
        return this;
    }

    public Html Text(string? s)
    {
        _b.Append(T(s));
        return this;
    }

    public override string ToString() => _b.ToString();

    public static string Url(string s) => UrlEncoder.Default.Encode(s);
}
