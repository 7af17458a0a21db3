using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Desktop;
using Quorvel.Model;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

// Which generation an object ends in is the whole heap's affair.
[Collection(AloneCollection.Name)]
public class SettledRecordTests
{
    [Fact]
    public void The_record_read_ahead_is_handed_over_in_the_oldest_generation()
    {
        // Left young, the whole record was marked and moved up by collections in the home screen's frames.
        var save = MessagePackSaveSerializer.Instance.Serialize(new GameFileModel
        {
            Id = "settled",
            EmployeeList = Enumerable.Range(0, 2_000).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i }).ToList(),
        });
        // Another thread pinning short-lived buffers, as the test host's pipe and other tests' files do:
        // a collection that finds a pin beside the record leaves that stretch a generation short.
        using var stop = new CancellationTokenSource();
        var pinning = new Thread(() => PinWhileAllocating(stop.Token));
        pinning.Start();
        try
        {
            for (var round = 0; round < 20; round++)
            {
                var ahead = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => save);
                ahead.Run();

                var record = ahead.Deserialize((byte[])save.Clone());

                Assert.Equal(2, GC.GetGeneration(record));
                Assert.Equal(2, GC.GetGeneration(record.EmployeeList!));
                Assert.Equal(2, GC.GetGeneration(record.EmployeeList![^1]));
            }
        }
        finally
        {
            stop.Cancel();
            pinning.Join();
        }
    }

    private static void PinWhileAllocating(CancellationToken stop)
    {
        var kept = new List<byte[]>();
        while (!stop.IsCancellationRequested)
        {
            var pinned = GCHandle.Alloc(new byte[64], GCHandleType.Pinned);
            for (var i = 0; i < 50; i++) kept.Add(new byte[100]);
            if (kept.Count > 5_000) kept.Clear();
            Thread.SpinWait(100);
            pinned.Free();
        }
    }
}
