using System.Text;
using Newtonsoft.Json;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Decodes the install referrer that an attribution carries into campaign parameters. The text comes from
/// outside: the reader tolerates errors (each is collected and reading goes on), ignores unknown members and
/// takes numbers into text fields as their digits; nothing here throws at the caller.
/// </summary>
public static class AdjustFbInstallReferrerUtil
{
    public const int FailureLineLength = 95;
    public const string UnparsableMessage = "なぜかfb_install_referrerをパースできなかった";
    public const string BothEmptyMessage = "AdjustInstallReferrerParamterのFbAdgroupNameとMetaAdgroupNameが空";

    // Referrers are small, flat objects: deeper nesting than this is refused as an error, not followed.
    private const int maxDepth = 16;

    /// <summary>The parameter set of <paramref name="text"/>, or none; problems are logged.</summary>
    public static FbInstallReferrerParameter? TryConvertFbInstallReferrer(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var errors = new List<string>();
        FbInstallReferrerParameter? result = null;
        try
        {
            result = Convert(text, errors);
            if (errors.Count > 0)
                Log.Exception(new FormatException(FailureMessage(errors, text)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return result;
    }

    /// <summary>"Failed to convert fbInstallReferrer: \n{errors}\n{text in lines of at most 95 characters}".</summary>
    public static string FailureMessage(IEnumerable<string> errors, string text)
    {
        var lines = new StringBuilder();
        for (var i = 0; i < text.Length; i += FailureLineLength)
            lines.Append(text, i, Math.Min(FailureLineLength, text.Length - i)).Append('\n');
        return "Failed to convert fbInstallReferrer: \n" + string.Join("\n", errors) + "\n" + lines;
    }

    private static FbInstallReferrerParameter? Convert(string text, List<string> errors)
    {
        var outer = Read<AdjustInstallReferrerParamter>(text, errors);
        if (outer == null)
        {
            if (errors.Count == 0)
                errors.Add(UnparsableMessage);
            Log.Warning("Cannot parse fb_install_referrer");
            return null;
        }
        Log.Info(outer.ToString());
        if (!string.IsNullOrEmpty(outer.FbInstallReferrer) && Read<FbInstallReferrerParameter>(outer.FbInstallReferrer, errors) is { } fb)
        {
            Log.Info("[adjustIrParams.FbInstallReferrer]" + fb);
            return fb;
        }
        if (!string.IsNullOrEmpty(outer.MetaInstallReferrer) && Read<FbInstallReferrerParameter>(outer.MetaInstallReferrer, errors) is { } meta)
        {
            Log.Info("[adjustIrParams.MetaInstallReferrer]" + meta);
            return meta;
        }
        // Neither nested text decoded: the flat members carry the same ten values, the social family first.
        if (!string.IsNullOrEmpty(outer.FbAdgroupName))
        {
            Log.Info("FbAdgroupName is not null");
            return outer.FbFlat();
        }
        if (!string.IsNullOrEmpty(outer.MetaAdgroupName))
        {
            Log.Info("MetaAdgroupName is not null");
            return outer.MetaFlat();
        }
        errors.Add(BothEmptyMessage);
        Log.Warning(BothEmptyMessage);
        return null;
    }

    private static T? Read<T>(string text, List<string> errors) where T : class
    {
        var settings = new JsonSerializerSettings
        {
            MissingMemberHandling = MissingMemberHandling.Ignore,
            MaxDepth = maxDepth,
            Culture = System.Globalization.CultureInfo.InvariantCulture,
            Error = (_, e) =>
            {
                errors.Add(e.ErrorContext.Error.Message);
                e.ErrorContext.Handled = true;
            },
        };
        try
        {
            return JsonConvert.DeserializeObject<T>(text, settings);
        }
        catch (JsonException e)
        {
            // Errors the reader cannot step over (a broken root) end this read; they count like the others.
            errors.Add(e.Message);
            return null;
        }
    }
}
