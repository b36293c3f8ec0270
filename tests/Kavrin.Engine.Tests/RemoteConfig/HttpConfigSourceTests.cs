/*
 * Checks which base addresses `HttpConfigSource` accepts and how it forms a document's URL from
 * one, without sending a request.
 */
using Kavrin.Engine.RemoteConfig;

namespace Kavrin.Engine.Tests.RemoteConfig;

public sealed class HttpConfigSourceTests
{
    /// <summary>
    /// The first row would lose "configs" under ordinary relative URL resolution, as it has no
    /// closing slash. The last keeps port and query but drops the fragment.
    /// </summary>
    [Theory]
    [InlineData("http://config.example/configs", "http://config.example/configs/prod.json")]
    [InlineData("http://config.example/configs/", "http://config.example/configs/prod.json")]
    [InlineData("https://config.example", "https://config.example/prod.json")]
    [InlineData("https://config.example:8443/c/?key=abc#top", "https://config.example:8443/c/prod.json?key=abc")]
    public void The_document_url_is_the_environment_file_under_the_base_path_keeping_its_query(string baseUrl, string expected)
    {
        var source = new HttpConfigSource(new Uri(baseUrl));

        Assert.Equal(expected, source.DocumentUrl("prod")?.ToString());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://config.example/configs")]
    [InlineData("configs/relative")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_absolute_http_and_https_urls_are_taken(string? baseUrl)
    {
        Assert.False(HttpConfigSource.TryCreate(baseUrl, null, out var source, out var error));
        Assert.Null(source);
        Assert.NotEmpty(error);
        // Only the file and ftp rows parse as absolute, so only they can reach the constructor,
        // which must refuse them too.
        if (Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
        {
            Assert.Throws<ArgumentException>(() => new HttpConfigSource(uri));
        }
    }
}
