using System;
using System.Collections;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using NimboEngine;
using SystemExt;
using Debug = NimboEngine.Debug;

// Crash upload: one POST of a small JSON record per script error to the crash trace server.
public partial class LogInterface
{
    /// <summary>Environment variable that holds the crash trace server's address ("https://host[:port]").</summary>
    public const string CrashServerVariable = "NIMBO_CRASH_SERVER";

    /// <summary>Path of the record-creating call on the crash trace server.</summary>
    public const string CrashPath = "/dl/Q73914/create";

    /// <summary>
    /// The crash trace server's address. There is no default: with none set, crashes are not uploaded. Read from
    /// <see cref="CrashServerVariable"/> until something sets it.
    /// </summary>
    public static string? CrashServer { get; set; } = Environment.GetEnvironmentVariable(CrashServerVariable);

    /// <summary>
    /// Builds the crash record of <paramref name="lastCrash"/> for the player <paramref name="account"/> (the caller's
    /// version information) and starts its upload; returns at once.
    /// </summary>
    public void SendCrash(string lastCrash, string account)
    {
        string text = lastCrash ?? string.Empty;
        string? address = CrashUploadAddress(CrashServer);
        if (address == null)
        {
            Info(string.IsNullOrWhiteSpace(CrashServer)
                ? "[app] crash not uploaded: no crash trace server is set (" + CrashServerVariable + ")"
                : "[app] crash not uploaded: the crash trace server address is not an http or https address: " + CrashServer);
            return;
        }

        string record = BuildCrashRecord(text, SystemInfo.operatingSystem, DateTime.Now, account ?? string.Empty, SystemInfo.deviceUniqueIdentifier);
        WWWForm form = new();
        form.AddField("data", record);
        StartCoroutine(sendCrash(address, form));
    }

    /// <summary>The full upload address for a server setting, or null when the setting is empty or no web address.</summary>
    internal static string? CrashUploadAddress(string? server)
    {
        if (string.IsNullOrWhiteSpace(server))
            return null;
        if (!Uri.TryCreate(server.Trim(), UriKind.Absolute, out Uri? root) || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
            return null;
        return root.GetLeftPart(UriPartial.Authority) + CrashPath;
    }

    private IEnumerator sendCrash(string address, WWWForm form)
    {
        WWW www = new(address, form);
        try
        {
            yield return www;
            if (!string.IsNullOrEmpty(www.error))
                Debug.LogError(www.error);
        }
        finally
        {
            www.Dispose();
        }
    }

    /// <summary>
    /// The compact crash record. Every value goes through the JSON writer, so no text can break out of its field;
    /// a carriage return in the crash text is sent as a line feed, as the server has always received it.
    /// </summary>
    internal static string BuildCrashRecord(string crash, string os, DateTime time, string account, string deviceId)
    {
        StringWriter text = new(CultureInfo.InvariantCulture);
        using (JsonTextWriter json = new(text) { Formatting = Formatting.None, StringEscapeHandling = StringEscapeHandling.Default })
        {
            json.WriteStartObject();
            Field(json, "log", crash.Replace('\r', '\n'));
            Field(json, "os", os);
            Field(json, "type", "lua");
            Field(json, "crashid", MD5Helper.ComputeHash(crash));
            Field(json, "time", time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Field(json, "account", account);
            Field(json, "deviceid", deviceId);
            json.WriteEndObject();
        }

        return text.ToString();
    }

    private static void Field(JsonTextWriter json, string name, string? value)
    {
        json.WritePropertyName(name);
        json.WriteValue(value ?? string.Empty);
    }
}
