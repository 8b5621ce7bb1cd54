/*
 * Builds an atlas from JSON in a single pass inside the constructor, page by page and region by
 * region. Each page is handed to the caller's loader before its regions are read, because their
 * bounds check and texture coordinates depend on the page size. Regions keep a reference to their
 * page and are indexed by name for FindRegion. Bad input throws out of the constructor, though the
 * loader may already have run for some pages by then.
 */
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Armature;

/// <summary>
/// Pages and named regions read from an atlas description (JSON, see content/FORMATS.md). The page images are
/// the caller's business: <c>loadPage</c> gets each page with its image path and sets its size and renderer object.
/// </summary>
public class Atlas
{
    /// <summary>
    /// Filled only by the JSON constructor, so a region added straight to the public list is not
    /// found by name. Lookup is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, AtlasRegion> byName = new(StringComparer.Ordinal);

    public readonly List<AtlasPage> pages = new();
    public readonly List<AtlasRegion> regions = new();

    public Atlas()
    {
    }

    /// <summary>Reads the description; a malformed one raises <see cref="ArmatureDataException"/> naming <paramref name="source"/>.</summary>
    public Atlas(string json, string source, Action<AtlasPage, string>? loadPage)
    {
        ArgumentNullException.ThrowIfNull(json);
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArmatureDataException("Atlas \"" + source + "\" is not valid JSON: " + e.Message, e);
        }
        var reader = new JsonFields(source);
        JArray pageList = reader.Array(root, "pages", "file");
        for (int p = 0; p < pageList.Count; p++)
        {
            string where = "page " + p;
            JObject pj = reader.Object(pageList[p], where);
            reader.Only(pj, where, "image", "size", "filter", "regions");
            var page = new AtlasPage { name = reader.String(pj, "image", where) };
            // Without a size the page stays 0 × 0 unless the loader sets one.
            if (pj["size"] != null)
            {
                int[] size = reader.Ints(pj, "size", 2, where);
                page.width = size[0];
                page.height = size[1];
            }
            string filter = reader.OptionalString(pj, "filter", where) ?? "linear";
            if (filter != "linear" && filter != "nearest")
                throw reader.Fail(where, "filter must be \"linear\" or \"nearest\"");
            page.linearFilter = filter == "linear";
            // Must come before the regions: a size set here replaces the one from the JSON and is
            // what they are measured against.
            loadPage?.Invoke(page, page.name);
            pages.Add(page);
            JArray list = reader.Array(pj, "regions", where);
            foreach (JToken rt in list)
            {
                JObject rj = reader.Object(rt, where + " region");
                reader.Only(rj, where, "name", "xy", "size", "orig", "offset", "rotate");
                string name = reader.String(rj, "name", where + " region");
                string rwhere = "region \"" + name + "\"";
                int[] xy = reader.Ints(rj, "xy", 2, rwhere);
                int[] wh = reader.Ints(rj, "size", 2, rwhere);
                if (wh[0] <= 0 || wh[1] <= 0 || xy[0] < 0 || xy[1] < 0)
                    throw reader.Fail(rwhere, "position must be 0 or more and size more than 0");
                // A region without "orig" counts as untrimmed: its original size is its packed
                // size.
                int[] orig = rj["orig"] != null ? reader.Ints(rj, "orig", 2, rwhere) : wh;
                float[] offset = rj["offset"] != null ? reader.Floats(rj, "offset", 2, rwhere) : new float[2];
                var region = new AtlasRegion
                {
                    page = page,
                    name = name,
                    x = xy[0],
                    y = xy[1],
                    width = wh[0],
                    height = wh[1],
                    originalWidth = orig[0],
                    originalHeight = orig[1],
                    offsetX = offset[0],
                    offsetY = offset[1],
                    rotate = reader.OptionalBool(rj, "rotate", rwhere) ?? false,
                    index = regions.Count,
                };
                // A rotated region swaps its sides: 30 × 10 at x = 100 ends at 110 and fits a page
                // 128 wide, but unrotated it ends at 130 and fails. A page of unknown size skips
                // the check.
                if (page.width > 0 && page.height > 0 && (region.x + (region.rotate ? region.height : region.width) > page.width || region.y + (region.rotate ? region.width : region.height) > page.height))
                    throw reader.Fail(rwhere, "rectangle lies outside its page");
                // Names must be unique across all pages, since they share one index.
                if (!byName.TryAdd(name, region))
                    throw reader.Fail(rwhere, "name used twice");
                // Leaves the coordinates at 0 if the page has no size yet; a later size change
                // needs another call.
                region.UpdateUVs();
                // The index was taken from the count before this add, so it equals the region's
                // position in the list.
                regions.Add(region);
            }
        }
    }

    /// <summary>The region of that name, or null.</summary>
    public AtlasRegion? FindRegion(string name) => name != null && byName.TryGetValue(name, out AtlasRegion? r) ? r : null;
}
