using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Player;

namespace Orvio.Tests.Focus;

/// <summary>
/// The garden's records on a test engine: the shell and the message box in place, a server stub,
/// and a garden store filled from short descriptions of flowers.
/// </summary>
internal sealed class RecordsBed : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 28);

    private int _made;

    public RecordsBed()
    {
        Bed = new PlayerTestBed(new DateTimeOffset(Today.AddHours(10), TimeSpan.FromHours(8)));
        Bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            FlowerRecordsTemplate.Register();
        });

        // Toasts go to a recording shell; the message box is the real one.
        Shell = RecordingShell.Install();
        YardManager.Instance.BaseData = [];
    }

    public PlayerTestBed Bed { get; }

    public RecordingShell Shell { get; }

    /// <summary>Adds a flower to the garden, each one made a day after the one before.</summary>
    public FlowerDomain Add(string title, FlowerTypeEnum? type, FlowerStatusEnum? status, string? series, int keepDays = 0, int location = -1, string? appointed = null, int minutes = 25, DateTime? lastKeep = null)
    {
        _made++;
        var flower = new FlowerDomain
        {
            Id = "f" + _made,
            CreateTime = Today.AddDays(-30 + _made),
            Title = title,
            FlowerType = type?.ToString(),
            Status = status?.ToString(),
            SeriesCode = series,
            LifeDay = 7,
            KeepDays = keepDays,
            Location = location,
            AppointedTime = appointed,
            ContinueMinutes = minutes,
            LastKeepDateTime = lastKeep,
        };
        YardManager.Instance.BaseData!.Add(flower);
        return flower;
    }

    public FlowerRecordsPageController Open()
    {
        FlowerRecordsPageController? page = null;
        Bed.Harness.Run(() => page = FlowerRecordsPageController.Open());
        Bed.Harness.RunFor(0.5);
        return page!;
    }

    public void Dispose() => Bed.Dispose();
}
