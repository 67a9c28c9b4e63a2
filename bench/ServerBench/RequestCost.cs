/*
 * Times the steps of one statistics upload and its answers inside this process, with no network or
 * server between. Run prepares one request as LoadClient would send it, undoes it layer by layer,
 * and passes each step to Time with its input ready, so a row shows that step alone. Time repeats
 * a step on the calling thread and prints the mean time and allocation. The order matters, since
 * the text decoded in one step is the input of the later ones.
 */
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
        // Undoes by hand the form encoding that LoadClient.Compress applied, leaving the Base64
        // text that DecodeRequest takes.
        string appJson = Uri.UnescapeDataString(form["appJson=".Length..]);
        string answer = new WireObject().Add("message", "completed").Add("sessionToken", "abcdefghijklmnopqrstuvwxyz0123456789ABCDEFG").ToString();
        Time("form read", () => new Microsoft.AspNetCore.WebUtilities.FormReader(form).ReadForm());
        byte[] formBytes = System.Text.Encoding.ASCII.GetBytes(form);
        // Waiting synchronously is fine as the bytes are all in memory, and it keeps the work on
        // the thread whose allocations Time counts.
        Time("form read from bytes", () => new Microsoft.AspNetCore.WebUtilities.FormPipeReader(System.IO.Pipelines.PipeReader.Create(new System.Buffers.ReadOnlySequence<byte>(formBytes))).ReadFormAsync().GetAwaiter().GetResult());
        Time("Base64 + gunzip + trailer check", () => PayloadCodec.DecodeRequest(appJson, 4 << 20));
        string text = PayloadCodec.DecodeRequest(appJson, 4 << 20);
        // Disposing is part of the step: it returns the document's rented buffers to the pool, and
        // without it each round would show up as fresh allocations.
        Time("JSON parse", () => JsonDocument.Parse(text, WireRead.DocumentOptions).Dispose());
        Time("JSON parse, duplicates allowed", () => JsonDocument.Parse(text).Dispose());
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        // Same options as the first parse but UTF-8 input, so the difference from that row is the
        // conversion from a string.
        Time("JSON parse from UTF-8 bytes", () => JsonDocument.Parse(utf8, WireRead.DocumentOptions).Dispose());
        Console.WriteLine($"(request JSON {text.Length} characters)");
        // Stays open while the next step is timed, because RootElement cannot be read once its
        // document is disposed.
        using var document = JsonDocument.Parse(text, WireRead.DocumentOptions);
        Time("statistics entries read", () => EventStatsReader.Read(document.RootElement, out _));
        Time("answer encode", () => PayloadCodec.EncodeAnswer(answer));
        // Loaded and looked up outside the timing. LoadClient.Package must be in the default apps
        // file, as the steps below use the result without a null check.
        var app = Wakeline.MediationServer.Apps.AppCatalog.Load(Wakeline.MediationServer.Hosting.MediationServerOptions.LoadDefaults().AppsFile)
            .FindAsync(LoadClient.Package).GetAwaiter().GetResult()!;
        Time("configuration answer build", () => Wakeline.MediationServer.Answers.ConfigurationAnswer.Text(app, 12345, "token-token-token-token"));
        // This row less the one above gives the encoding cost of a full configuration answer,
        // against the short answer encoded earlier.
        Time("configuration answer build + encode", () =>
            PayloadCodec.EncodeAnswer(Wakeline.MediationServer.Answers.ConfigurationAnswer.Text(app, 12345, "token-token-token-token")));
    }

    private static void Time(string name, Action step)
    {
        // Long enough for the tiered compiler to have optimised the step.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) step();
        const int runs = 20000;
        // The counter covers the current thread alone, so a step that moved its work to another
        // thread would seem to allocate less than it does.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) step();
        // A mean and not a median: 20,000 runs in 100 ms print as 5.0 us. The bytes are divided as
        // whole numbers and so rounded down.
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / runs;
        // Allocations count twice under load: each collection stops every thread, the store's writer too.
        Console.WriteLine($"{name,-40} {us,8:F1} us {(GC.GetAllocatedBytesForCurrentThread() - allocated) / runs,8} bytes");
    }
}
