/*
 * Checks that RequestLog drops its oldest entries once full and how an entry's status can change.
 */
using GameShell.ContentServer.Diagnostics;

namespace GameShell.ContentServer.Tests.Diagnostics;

public sealed class RequestLogTests
{
    [Fact]
    public void TheLogKeepsOnlyTheNewestEntriesUpToItsCapacity()
    {
        var log = new RequestLog(capacity: 2);

        log.Begin("GET", "/a", "").SetStatus(200);
        log.Begin("GET", "/b", "?x=1").SetStatus(404);
        var last = log.Begin("POST", "/c", "");

        Assert.Equal([new("GET", "/b", "?x=1", 404, null), new("POST", "/c", "", 0, null)], log.Snapshot());
        // Sealing fixes the status, so the later 200 is ignored and the entry stays at 0.
        last.SealStatus(0);
        last.SetStatus(200);
        Assert.Equal(0, log.Snapshot()[^1].Status);
        log.Clear();
        Assert.Empty(log.Snapshot());
    }
}
