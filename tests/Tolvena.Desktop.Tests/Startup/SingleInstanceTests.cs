/*
 * Exercises SingleInstance.Claim, which either holds a data folder for this app or passes a link
 * to the app that holds it, and LaunchEvents, which queues links for the app. Claim has three
 * outcomes: an object to dispose for the holder, null once a link was handed over, and an
 * exception when neither works. HandOverException means the folder is held but the link was not
 * taken, and UsageException means the folder itself cannot be used. Some tests build the lock and
 * socket files by hand to imitate another process.
 */
using System.Collections.Concurrent;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Startup;

namespace Tolvena.Desktop.Tests.Startup;

public sealed class SingleInstanceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvena-instance-").FullName;

    [Fact]
    public void A_second_start_on_the_folder_hands_its_link_to_the_first()
    {
        // The callback runs while this thread is busy elsewhere, so a blocking collection lets the
        // test wait for the links.
        var received = new BlockingCollection<string>();
        using var first = SingleInstance.Claim(folder, "tolvena://start", received.Add);
        Assert.NotNull(first);

        // Null says that the link was handed over. The callback given here belongs to a claim that
        // lost, so calling it at all fails the test.
        Assert.Null(SingleInstance.Claim(folder, "tolvena://experience/7", _ => Assert.Fail("the second start must not listen")));
        Assert.Null(SingleInstance.Claim(folder, "tolvena://experience/8", _ => { }));
        // Ten seconds is the longest wait; TryTake returns as soon as a link is there.
        Assert.True(received.TryTake(out var a, TimeSpan.FromSeconds(10)));
        Assert.True(received.TryTake(out var b, TimeSpan.FromSeconds(10)));
        Assert.Equal(["tolvena://experience/7", "tolvena://experience/8"], new[] { a, b });
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_ends_even_with_its_socket_left_behind()
    {
        // Leaving the using block disposes the claim, which must release the folder.
        using (SingleInstance.Claim(folder, null, _ => { })) { }
        // A plain file now sits where the socket belongs, and the next claim has to get past it.
        // The lock decides who owns the folder, not the presence of this file.
        File.WriteAllText(Path.Combine(folder, "instance.sock"), "left by a crash");
        using var again = SingleInstance.Claim(folder, null, _ => { });
        Assert.NotNull(again);
    }

    [Fact]
    public void A_held_folder_that_does_not_answer_is_reported()
    {
        // FileShare.None keeps the lock from being opened again, as a running app would. No socket
        // exists, so there is nobody to pass the link to, and returning null would lose it
        // silently.
        using var held = new FileStream(Path.Combine(folder, "instance.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var e = Assert.Throws<HandOverException>(() => SingleInstance.Claim(folder, "tolvena://x", _ => { }));
        Assert.Contains("did not take the link", e.Message);
    }

    [Fact]
    public async Task A_held_folder_whose_app_takes_no_link_is_reported_rather_than_waited_on()
    {
        // What a stopped app leaves: the lock held and the socket listening, but nothing accepted or answered.
        using var held = new FileStream(Path.Combine(folder, "instance.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        using var stopped = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        stopped.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(folder, "instance.sock")));
        // A listening socket lets a client connect through its backlog before anything calls
        // Accept. A successful connection therefore proves nothing, and Claim must wait for an
        // answer and give up after a while.
        stopped.Listen(1);

        // The minute bounds a hang; it measures no speed.
        var claiming = Task.Run(() => SingleInstance.Claim(folder, "tolvena://x", _ => { })).WaitAsync(TimeSpan.FromMinutes(1));
        var e = await Assert.ThrowsAsync<HandOverException>(() => claiming);
        Assert.Contains("did not take the link", e.Message);
    }

    [Fact]
    public void A_folder_too_deep_for_a_socket_in_it_still_hands_links_over()
    {
        // A socket's address holds 108 bytes: this folder's instance.sock would not fit.
        var deep = Path.Combine(folder, new string('d', 120));
        Directory.CreateDirectory(deep);
        var received = new BlockingCollection<string>();
        using var first = SingleInstance.Claim(deep, null, received.Add);
        Assert.NotNull(first);
        // The two claims must work out the same substitute address from the folder alone, or the
        // second could not reach the first.
        Assert.Null(SingleInstance.Claim(deep, "tolvena://experience/9", _ => { }));
        Assert.True(received.TryTake(out var link, TimeSpan.FromSeconds(10)));
        Assert.Equal("tolvena://experience/9", link);
    }

    /// <summary>
    /// The first two rows put a folder where a file is needed. The empty row stands for a data
    /// folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("instance.lock")]
    [InlineData("instance.sock")]
    [InlineData("")]
    public void A_folder_no_app_can_hold_is_said_so_and_not_taken_for_a_running_app(string folderInPlaceOfFile)
    {
        // A lock or socket that is a folder, or a data folder that is not there: nothing else runs on it.
        var target = folderInPlaceOfFile.Length > 0 ? folder : Path.Combine(folder, "gone");
        if (folderInPlaceOfFile.Length > 0)
            Directory.CreateDirectory(Path.Combine(folder, folderInPlaceOfFile));
        var e = Assert.Throws<UsageException>(() => SingleInstance.Claim(target, "tolvena://x", _ => { }));
        Assert.Contains($"the data folder '{target}' cannot be used", e.Message);
        // For a blocked file the message must name that file, while for the missing folder the
        // path of the folder itself is enough.
        Assert.Contains(folderInPlaceOfFile.Length > 0 ? $"{folderInPlaceOfFile}' is a folder" : target, e.Message);
        Assert.DoesNotContain("already runs", e.Message);
    }

    [Fact]
    public void Links_reach_the_app_in_order_on_delivery()
    {
        // The start link and the push command stay in their own properties. They do not enter the
        // queue that TryTakeLink reads.
        var launch = new LaunchEvents("tolvena://start", "open-news");
        var told = 0;
        launch.LinkArrived += () => told++;
        launch.Receive("tolvena://a");
        launch.Receive("tolvena://b");
        // Received links stay hidden until Deliver, so the app sees them at a moment it chooses.
        Assert.False(launch.TryTakeLink(out _));

        launch.Deliver();
        launch.Deliver();
        // Two links bring one event, and the second Deliver has nothing new to tell. A handler
        // must therefore take links until TryTakeLink returns false.
        Assert.Equal(1, told);
        Assert.True(launch.TryTakeLink(out var first));
        Assert.True(launch.TryTakeLink(out var second));
        Assert.False(launch.TryTakeLink(out _));
        Assert.Equal(("tolvena://a", "tolvena://b"), (first, second));
        Assert.Equal(("tolvena://start", "open-news"), (launch.StartLink, launch.PushCommand));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
