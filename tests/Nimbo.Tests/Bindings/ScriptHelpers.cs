namespace Nimbo.Tests.Bindings;

/// <summary>Script functions the binding hosts define before a test's own scripts run.</summary>
internal static class ScriptHelpers
{
    /// <summary>
    /// show(...): the results of a call as text, the count then each value, '|' between them; single-precision
    /// numbers widened to script numbers are written short. id(text): the string id of a text.
    /// </summary>
    public const string ShowAndId = @"
function show(...)
  local r = table.pack(...)
  local parts = { tostring(r.n) }
  for i = 1, r.n do
    local v = r[i]
    parts[#parts + 1] = math.type(v) == 'float' and string.format('%.4g', v) or tostring(v)
  end
  return table.concat(parts, '|')
end
function id(text) return __NimboString(text) end
";
}
