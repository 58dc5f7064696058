using Vantora.Engine.Net;
using Xunit;

namespace Vantora.Engine.Tests.Net;

public sealed class AddressMaskTests
{
    [Theory]
    [InlineData("http://alice:s3cretPW@host/ok", "http://alice:***@host/ok")]
    [InlineData("Connecting to https://a:p@ss@host:8000/x?y=1 (3 s)", "Connecting to https://a:***@host:8000/x?y=1 (3 s)")]
    [InlineData("Url='http://u:p%40w@h/' and Url='http://v:q@g/'", "Url='http://u:***@h/' and Url='http://v:***@g/'")]
    [InlineData("http://alice@host/ (no password)", "http://alice@host/ (no password)")]
    [InlineData("mail me at someone@example.org", "mail me at someone@example.org")]
    [InlineData("http://host/path?next=a:b@c", "http://host/path?next=a:b@c")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Every_password_in_an_address_is_masked_and_nothing_else(string? text, string shown) =>
        Assert.Equal(shown, AddressMask.Mask(text));

    [Theory]
    [InlineData("http://alice:pw@host/", true)]
    [InlineData("http://alice@host/", false)]
    [InlineData("http://host/", false)]
    [InlineData("not an address", false)]
    public void A_password_is_found_only_in_the_user_information(string address, bool has) =>
        Assert.Equal(has, AddressMask.HasPassword(address));
}
