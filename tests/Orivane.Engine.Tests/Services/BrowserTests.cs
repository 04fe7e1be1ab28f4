namespace Orivane.Engine.Tests.Services;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("ftp://example.com/race.zip")]
    [InlineData("mailto:skipper@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("http://user:secret@example.com/")]
    [InlineData("https://evil.example@example.com/")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_a_plain_web_address_is_refused(string url)
    {
        Assert.False(Browser.TryValidate(url, out Uri? uri, out string reason));
        Assert.Null(uri);
        Assert.NotEqual("", reason);
    }

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://www.example.com/race?team=ORV&lang=fr#live", "https://www.example.com/race?team=ORV&lang=fr#live")]
    [InlineData("HTTPS://EXAMPLE.COM/Media", "https://example.com/Media")]
    [InlineData("http://127.0.0.1:8080/a b", "http://127.0.0.1:8080/a%20b")]
    public void Web_addresses_are_accepted_in_their_normal_form(string url, string expected)
    {
        Assert.True(Browser.TryValidate(url, out Uri? uri, out string reason), reason);
        Assert.Equal(expected, uri.AbsoluteUri);
    }

    [Fact]
    public void Opening_a_refused_address_logs_and_starts_nothing()
    {
        using LogCapture log = Log.Capture();

        Assert.False(Browser.Open("file:///etc/passwd"));

        LogMessage message = Assert.Single(log.Messages);
        Assert.Equal(LogLevel.Warning, message.Level);
        Assert.Contains("file:///etc/passwd", message.Text);
    }
}
