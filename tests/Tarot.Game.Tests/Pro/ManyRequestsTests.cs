using System.Diagnostics;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Pro;

/// <summary>A thousand pending requests: the polls are spread and bounded, and the ready check reads little.</summary>
public class ManyRequestsTests
{
    private const int Count = 1000;

    private const string Waiting =
        "##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.А<1,0,0<(a, Прямое):\n2.Б<2,1,1<(b, Перевернутое):\nСтатус:W##&&**";

    private static string Name(int i) => $"MTFT_u1_{1000 + i}.txt";

    /// <summary>The pending copies and their waiting records; request i was written i minutes after the first.</summary>
    private static void WriteRequests(TestApp app)
    {
        Directory.CreateDirectory(app.PathOf("white"));
        var t0 = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < Count; i++)
        {
            File.WriteAllText(app.PathOf(Name(i)), Waiting);
            File.SetLastWriteTimeUtc(app.PathOf(Name(i)), t0.AddMinutes(i));
            File.WriteAllText(app.PathOf("white/" + Name(i)), Waiting);
        }
    }

    private static List<string> AskedIds(FormPeer reading) =>
        reading.Forms.Where(f => f[0].Value == "check_ft").Select(f => Field(f, "ftid")).ToList();

    /// <summary>Lets every reply in flight arrive and be handled without the game clock moving.</summary>
    private static void Drain(TestApp app, MasterServer client)
    {
        if (client.ChecksInFlight == 0) return;
        float frame = app.Host.FrameTime;
        app.Host.FrameTime = 0;
        Assert.True(Pump(app, () => client.ChecksInFlight == 0, 20), "replies did not arrive");
        app.Host.FrameTime = frame;
    }

    [Fact]
    public void Polls_are_bounded_per_period_reach_every_request_and_a_late_result_still_lights_the_star()
    {
        using var reading = new FormPeer();
        var lastId = (1000).ToString(); // the oldest request: asked last
        reading.Reply = f => f[0].Value != "check_ft" ? ""
            : "check_ft*" + Field(f, "ftid") + "*" + (Field(f, "ftid") == lastId ? "один@два" : "WAITING");
        using var app = Start(reading: reading, prepare: a =>
        {
            SettingsStore.WritePlain(SettingsStore.AccountFile, "NAME:Анна\nUID:u1");
            WriteRequests(a);
        });
        app.Host.FrameTime = 0.25f;
        var god = app.God;
        var client = god.GameObject.GetComponent<MasterServer>()!;

        // the first slice goes at once, the newest requests first
        Assert.True(Pump(app, () => AskedIds(reading).Count >= RequestPoller.PerSlice));
        Assert.Equal(Enumerable.Range(0, RequestPoller.PerSlice).Select(k => (1000 + Count - 1 - k).ToString()).Order(),
            AskedIds(reading).Take(RequestPoller.PerSlice).Order()); // they may arrive in any order

        // counted between the starts of the 30-second periods
        int periods = (Count + RequestPoller.PerPeriod - 1) / RequestPoller.PerPeriod;
        var perPeriod = new List<int>();
        int start = 0;
        for (int frame = 0; perPeriod.Count < periods && frame < 200 * periods; frame++)
        {
            int before = AskedIds(reading).Count;
            float timer = god.tpRefreshTimer;
            app.Host.RunFrames(1);
            if (god.tpRefreshTimer > timer) // a new period began in this frame
            {
                perPeriod.Add(before - start);
                start = before;
            }
            Assert.InRange(client.ChecksInFlight, 0, RequestPoller.MaxInFlight);
            Drain(app, client);
        }
        Assert.Equal(periods, perPeriod.Count);
        Assert.All(perPeriod, n => Assert.InRange(n, 1, RequestPoller.PerPeriod));
        var asked = AskedIds(reading).Take(start).ToList(); // the first 'periods' whole periods
        Assert.Equal(Count, asked.Take(Count).Distinct().Count()); // nobody asked twice before everyone was asked once
        Assert.Equal(Count - 1, god.PendingRequestFiles().Count); // the oldest one's result came and was merged
        Assert.Contains(lastId, asked);
        Assert.EndsWith("):один", File.ReadAllText(app.PathOf("white/" + Name(0))).Split('\n')[3]);
        app.Host.RunSeconds(1.5f);
        Assert.True(MenuOf(app).notifStar!.ActiveSelf);
    }

    [Fact]
    public void The_poll_never_has_more_than_its_cap_in_flight_while_the_server_is_slow()
    {
        using var hold = new ManualResetEventSlim(false);
        using var reading = new FormPeer();
        reading.Reply = f =>
        {
            hold.Wait(TimeSpan.FromSeconds(20));
            return "check_ft*" + Field(f, "ftid") + "*WAITING";
        };
        using var app = Start(reading: reading, prepare: WriteRequests);
        var client = app.God.GameObject.GetComponent<MasterServer>()!;
        try
        {
            app.Host.RunSeconds(10);
            Assert.Equal(RequestPoller.MaxInFlight, client.ChecksInFlight);
        }
        finally { hold.Set(); }
    }

    [Fact]
    public void The_ready_check_reads_a_bounded_share_per_frame_and_nothing_unchanged_on_the_next_menu()
    {
        using var app = Start(prepare: WriteRequests);
        var god = app.God;
        var index = god.ReadyRecords;
        Assert.Equal(0, index.Reads);
        int frames = 0;
        while (index.Reads == 0 && frames++ < 120) app.Host.RunFrames(1); // the check runs a second after the menu opens
        Assert.InRange(index.Reads, 1, ReadyRecordIndex.MaxReadsPerLook);
        app.Host.RunFrames(Count / ReadyRecordIndex.MaxReadsPerLook + 2);
        Assert.Equal(Count, index.Reads);
        Assert.False(MenuOf(app).notifStar!.ActiveSelf);

        // the last record by name becomes ready: the next menu reads that one only, and lights the star
        File.WriteAllText(app.PathOf("white/" + Name(Count - 1)), Waiting.Replace("Статус:W", "Статус:R"));
        god.RefreshMTFHandler = () => { };
        app.World.OpenScreen(Screens.MainMenu);
        app.Host.RunSeconds(1.5f);
        Assert.Equal(Count + 1, index.Reads);
        Assert.True(MenuOf(app).notifStar!.ActiveSelf);
    }
    /// <summary>
    /// A thousand pending copies, a third of them sends cut short (no record) and a third merged before their copy
    /// went (the newest among both): the start-up repair reads a slice a frame, never the whole lot before the
    /// first frame, and the poller never asks for a copy the repair would remove, even one it reaches first.
    /// </summary>
    [Fact]
    public void The_start_up_repair_of_a_thousand_requests_goes_in_slices_and_nothing_it_removes_is_polled()
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value != "check_ft" ? "" : "check_ft*" + Field(f, "ftid") + "*WAITING";
        using var app = Start(reading: reading, prepare: a =>
        {
            SettingsStore.WritePlain(SettingsStore.AccountFile, "NAME:Анна\nUID:u1");
            WriteRequests(a);
            for (int i = 0; i < Count; i++)
            {
                if (i % 3 == 0) File.Delete(a.PathOf("white/" + Name(i)));
                if (i % 3 == 1) File.WriteAllText(a.PathOf("white/" + Name(i)), Waiting.Replace("Статус:W", "Статус:R"));
            }
        });
        var god = app.God;
        // the harness ran one frame: one slice, and the copies the poller's first slice went through
        Assert.InRange(god.RepairReads, 1, MainController.RepairsPerFrame + RequestPoller.PerPeriod);
        Assert.False(god.RequestsRepaired);
        app.Host.RunFrames(Count / MainController.RepairsPerFrame + 1);
        Assert.True(god.RequestsRepaired);
        Assert.Equal(Count, god.RepairReads); // each copy read once
        var waiting = Enumerable.Range(0, Count).Where(i => i % 3 == 2).Select(Name).Order(StringComparer.Ordinal);
        Assert.Equal(waiting, god.PendingRequestFiles());
        Assert.True(Pump(app, () => AskedIds(reading).Count >= RequestPoller.PerSlice));
        Assert.All(AskedIds(reading), id => Assert.Equal(2, (int.Parse(id) - 1000) % 3));
        Assert.Contains((1000 + Count - 2).ToString(), AskedIds(reading)); // the newest waiting one was in the first slice
    }
}
