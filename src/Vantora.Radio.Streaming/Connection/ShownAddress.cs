namespace Vantora.Radio.Streaming.Connection;

/// <summary>An address as log lines and messages show it: without its user part, so a password in it is never written out.</summary>
internal static class ShownAddress
{
    public static string Of(Uri address) =>
        address.UserInfo.Length == 0 ? address.OriginalString : address.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);

    public static string Of(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Of(uri) : address;
}
