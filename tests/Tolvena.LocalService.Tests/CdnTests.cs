/*
 * Stores files through the running service's file store and reads them back over HTTP, checking
 * the content type, the bytes and partial reads. The remaining tests cover paths that point
 * outside the store's folder, once on reading and once on writing. Every test starts its own
 * TestService and disposes it when done, so a test must put the files it needs before it asks for
 * them.
 */
using System.Net.Http.Headers;

namespace Tolvena.LocalService.Tests;

public class CdnTests
{
    [Theory]
    [InlineData("models/paper fox.glb", "model/gltf-binary")]
    [InlineData("video/intro.mp4", "video/mp4")]
    [InlineData("preview.png", "image/png")]
    [InlineData("blob.unknownkind", "application/octet-stream")]
    public async Task Put_files_are_served_with_their_type(string path, string type)
    {
        await using var service = await TestService.StartAsync();
        byte[] bytes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];
        await service.Backend.Files.PutAsync(path, bytes);

        // The path with a space has to survive the trip through UrlOf: the fetch below uses that
        // URL unchanged and must reach the same bytes.
        var url = service.Backend.Files.UrlOf(path);
        Assert.StartsWith(service.Backend.BaseUrl + "cdn/", url);
        using var response = await service.Http.GetAsync(url);

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(bytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_gives_part_of_the_file()
    {
        await using var service = await TestService.StartAsync();
        await service.Backend.Files.PutAsync("clip.mp4", [10, 11, 12, 13, 14, 15, 16, 17]);

        using var request = new HttpRequestMessage(HttpMethod.Get, "cdn/clip.mp4");
        // Both ends of a range are inclusive, so 2 to 5 means four bytes, 12 to 15. The length in
        // Content-Range is the whole file's 8, not the part's 4.
        request.Headers.Range = new RangeHeaderValue(2, 5);
        using var response = await service.Http.SendAsync(request);

        Assert.Equal(206, (int)response.StatusCode);
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        Assert.Equal(new byte[] { 12, 13, 14, 15 }, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(8, response.Content.Headers.ContentRange?.Length);
    }

    /// <summary>
    /// The targets go out through RawGetAsync because Uri folds "../" segments away before an
    /// HttpClient request is sent, and the server would then not see them.
    /// </summary>
    [Theory]
    [InlineData("/cdn/../installation.json")]
    [InlineData("/cdn/../../service/installation.json")]
    [InlineData("/cdn/..%2Finstallation.json")]
    [InlineData("/cdn/%2E%2E/installation.json")]
    [InlineData("/cdn/%2e%2e%2finstallation.json")]
    [InlineData("/cdn/sub/..%2F..%2Finstallation.json")]
    [InlineData("/cdn/..%5Cinstallation.json")]
    [InlineData("/cdn/%2Fetc%2Fpasswd")]
    [InlineData("/cdn/.secret")]
    [InlineData("/cdn/")]
    public async Task No_path_leaves_the_served_folder(string target)
    {
        await using var service = await TestService.StartAsync();
        await service.Backend.Files.PutAsync("sub/ok.txt", "fine"u8.ToArray());
        // Written straight to disk, so the file really exists and a refusal can't be explained by
        // its absence.
        File.WriteAllText(Path.Combine(service.Backend.Files.Folder, ".secret"), "hidden");

        var (status, text) = await service.RawGetAsync(target);

        Assert.InRange(status, 400, 404);
        Assert.DoesNotContain("webhook", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("hidden", text);
        Assert.DoesNotContain("root:", text);
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("a\\..\\escape.txt")]
    [InlineData("")]
    public async Task Files_cannot_be_put_outside_the_folder(string path)
    {
        await using var service = await TestService.StartAsync();

        // ThrowsAsync accepts exactly ArgumentException; a derived type such as
        // ArgumentNullException fails the test.
        await Assert.ThrowsAsync<ArgumentException>(() => service.Backend.Files.PutAsync(path, [1]));
        Assert.False(File.Exists(Path.Combine(service.Backend.ServiceFolder, "escape.txt")));
    }
}
