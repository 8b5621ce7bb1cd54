using Lua4Nimbo;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

/// <summary>Script helpers of the rendering binding tests: every result of a call as text, numbers rounded.</summary>
internal static class RenderingScripts
{
    public const string Helpers = @"
function all(...)
  local t = table.pack(...)
  for i = 1, t.n do
    local v = t[i]
    t[i] = math.type(v) == 'float' and string.format('%.4g', v) or tostring(v)
  end
  return table.concat(t, ',', 1, t.n)
end
function list(n, t)
  local out = {}
  for k = 1, n do out[k] = math.type(t[k]) == 'float' and string.format('%.4g', t[k]) or tostring(t[k]) end
  return n .. ':' .. table.concat(out, ',')
end";

    /// <summary>The host object a script global holds.</summary>
    public static T Global<T>(this BindingHost host, string name) where T : class
    {
        lua.luaA_getglobal(host.Host.L, name);
        bool ok = ObjectHelper.ToObject(host.Host.L, -1, out T? obj);
        lua.luaA_settop(host.Host.L, -2);
        Assert.True(ok && obj != null, name + " holds no " + typeof(T).Name);
        return obj!;
    }
}
