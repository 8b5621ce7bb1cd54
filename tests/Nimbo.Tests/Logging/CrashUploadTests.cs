/*
 * Tests how LogInterface builds a crash record, derives the upload address and posts the record to
 * a crash trace server. BuildCrashRecord is compared with a hand-escaped string and read back by a
 * JSON parser, and CrashUploadAddress is tried on several settings. The upload tests run a
 * loopback HTTP server, point the static CrashServer at it, wake a service, call SendCrash and
 * step frames until an outcome shows. Dispose restores the static setting and clears the version
 * info before the base fixture cleans up.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Threading;
using Newtonsoft.Json.Linq;
using Nimbo.TestSupport;
using NimboEngine;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Logging;

public sealed class CrashUploadTests : LogServiceFixture
{
    /// <summary>
    /// HandEscaped spells this moment out as 2024-05-01 13:45:09, so the two have to change
    /// together.
    /// </summary>
    private static readonly DateTime When = new(2024, 5, 1, 13, 45, 9);
    private readonly string? savedServer = LogInterface.CrashServer;

    public override void Dispose()
    {
        LogInterface.CrashServer = savedServer;
        NimboHelper.ClearVersionInfo();
        base.Dispose();
    }

    // The record as the crash trace server has always received it, escaped by hand; it holds for ordinary texts.
    private static string HandEscaped(string text, string os, string account, string device) =>
        "{\"log\":\"" + text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\n").Replace("\t", "\\t").Replace("\"", "\\\"")
        + "\",\"os\":\"" + os + "\",\"type\":\"lua\",\"crashid\":\"" + MD5Helper.ComputeHash(text)
        + "\",\"time\":\"2024-05-01 13:45:09\",\"account\":\"" + account + "\",\"deviceid\":\"" + device + "\"}";

    [Theory]
    [InlineData("plain error")]
    [InlineData("path C:\\lua\\x.lua")]
    [InlineData("line one\nline two")]
    [InlineData("windows\r\nbreak")]
    [InlineData("tab\there")]
    [InlineData("say \"hi\"")]
    [InlineData("脚本错误: 中文 / ünïcode")]
    [InlineData("")]
    public void OrdinaryTextsGiveTheSameBytesAsBefore(string text)
    {
        string record = LogInterface.BuildCrashRecord(text, "Linux 6.1 64bit", When, "acc-1", "dev42");
        // Whole strings are compared, so field order, spacing and unescaped non-ASCII letters
        // count as well. HandEscaped doubles backslashes first, since a later pass would also
        // double those added by the other replacements.
        Assert.Equal(HandEscaped(text, "Linux 6.1 64bit", "acc-1", "dev42"), record);
    }

    [Fact]
    public void CarriageReturnAndLineFeedBecomeTwoEscapedLineFeedsAndTheIdIsOfTheRawText()
    {
        JObject record = JObject.Parse(LogInterface.BuildCrashRecord("a\r\nb", "os", When, "", "d"));
        Assert.Equal("a\n\nb", (string?)record["log"]);
        Assert.Equal(MD5Helper.ComputeHash("a\r\nb"), (string?)record["crashid"]);
    }

    /// <summary>
    /// Left unescaped, the first text would end its value and add a second type, the second would
    /// swallow the closing quote, and the third holds control characters that JSON does not allow
    /// raw in a string.
    /// </summary>
    [Theory]
    [InlineData("x\",\"type\":\"evil")]
    [InlineData("x\\")]
    [InlineData("\u0001\u0008\u000c\u001f")]
    public void NoFieldCanBreakOutOfItsValue(string hostile)
    {
        string text = LogInterface.BuildCrashRecord(hostile, hostile, When, hostile, hostile);
        JObject record = JObject.Parse(text);
        Assert.Equal(new[] { "log", "os", "type", "crashid", "time", "account", "deviceid" }, record.Properties().Select(p => p.Name).ToArray());
        // The parser keeps the last of two properties with the same name, so an injected type
        // would not lengthen the list above; it would show here as a changed value.
        Assert.Equal("lua", (string?)record["type"]);
        Assert.Equal(hostile, (string?)record["account"]);
        Assert.Equal(hostile, (string?)record["os"]);
    }

    /// <summary>
    /// The scheme, host and port of an http or https setting are kept and its path is replaced, so
    /// /ignored/path on port 8080 becomes /dl/Q73914/create on port 8080. The other rows give null,
    /// which means no address to upload to.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("not an address", null)]
    [InlineData("ftp://crash.example", null)]
    [InlineData("https://crash.example", "https://crash.example/dl/Q73914/create")]
    [InlineData("http://127.0.0.1:8080/ignored/path", "http://127.0.0.1:8080/dl/Q73914/create")]
    public void UploadAddressComesFromTheSetting(string? setting, string? expected) =>
        Assert.Equal(expected, LogInterface.CrashUploadAddress(setting));

    [Fact]
    public void WithoutAServerNothingIsUploadedAndOneLineSaysSo()
    {
        LogInterface.CrashServer = null;
        LogInterface service = Wake();
        service.SendCrash("boom", string.Empty);
        Flush(service);

        string text = ReadShared(service.outputPath);
        Assert.Single(text.Split('\n'), l => l.Contains("crash not uploaded: no crash trace server is set", StringComparison.Ordinal));
    }

    [Fact]
    public void WithAServerOnePostCarriesTheRecordInTheDataField()
    {
        using LoopbackHttpServer server = new();
        LogInterface.CrashServer = server.Root;
        // The quote in the account has to survive both the JSON escaping and the form encoding.
        NimboHelper.SetVersionInfo("account", "player\"7");
        LogInterface service = Wake();

        service.SendCrash("script failed\nstack", NimboHelper.TryGetVersionInfo("account"));
        // The upload moves on as frames run, so the loop steps and sleeps in turn. After 1000
        // rounds, at least five seconds, it gives up and the assertion below fails instead of the
        // test hanging.
        for (int i = 0; i < 1000 && server.Requests.Count == 0; i++)
        {
            Step();
            Thread.Sleep(5);
        }

        // A few more frames give a repeated post the chance to arrive, which Assert.Single would
        // then catch.
        Step(3);
        LoopbackRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/dl/Q73914/create", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.StartsWith("data=", request.BodyText, StringComparison.Ordinal);
        // A raw ampersand would start a second form field and cut the record short.
        Assert.DoesNotContain("&", request.BodyText, StringComparison.Ordinal);
        JObject record = JObject.Parse(WebUtility.UrlDecode(request.BodyText["data=".Length..]));
        Assert.Equal("script failed\nstack", (string?)record["log"]);
        Assert.Equal("player\"7", (string?)record["account"]);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, (string?)record["deviceid"]);
        Assert.Equal(SystemInfo.operatingSystem, (string?)record["os"]);
    }

    [Fact]
    public void AFailedUploadLogsTheErrorText()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(500, "down"));
        LogInterface.CrashServer = server.Root;
        LogInterface service = Wake();

        service.SendCrash("boom", string.Empty);
        // Waits for the error line and not for the request, because the server's answer comes
        // after the request has been recorded.
        for (int i = 0; i < 1000 && !Log.Lines.Any(l => l.Type == LogType.Error); i++)
        {
            Step();
            Thread.Sleep(5);
        }

        Assert.Contains((LogType.Error, "500 Internal Server Error"), Log.Lines);
    }
}
