using System.Diagnostics;
using System.Text.Json;
using Wakeline.MediationServer.Endpoints;
using Wakeline.MediationServer.Protocol;

namespace ServerBench;

/// <summary>The CPU cost of one statistics upload's decoding steps and of an answer's encoding, single-threaded.</summary>
internal static class RequestCost
{
    public static void Run()
    {
        string form = LoadClient.Compress(LoadClient.SyncRequest("cost-device", LoadClient.SmallStats(3)));
        string appJson = Uri.UnescapeDataString(form["appJson=".Length..]);
        string answer = new WireObject().Add("message", "completed").Add("sessionToken", "abcdefghijklmnopqrstuvwxyz0123456789ABCDEFG").ToString();
        Time("Base64 + gunzip + trailer check", () => PayloadCodec.DecodeRequest(appJson, 4 << 20));
        string text = PayloadCodec.DecodeRequest(appJson, 4 << 20);
        Time("JSON parse", () => JsonDocument.Parse(text, WireRead.DocumentOptions).Dispose());
        using var document = JsonDocument.Parse(text, WireRead.DocumentOptions);
        Time("statistics entries read", () => EventStatsReader.Read(document.RootElement, out _));
        Time("answer encode", () => PayloadCodec.EncodeAnswer(answer));
    }

    private static void Time(string name, Action step)
    {
        for (int i = 0; i < 2000; i++) step();
        const int runs = 20000;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) step();
        Console.WriteLine($"{name,-40} {Stopwatch.GetElapsedTime(start).TotalMicroseconds / runs,8:F1} us");
    }
}
