/*
 * Runs one .NET regex match for a script and returns three values: a success flag, the number of
 * captures and a table of their texts.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System.Text.RegularExpressions;

/// <summary>Script class "System.Text.RegularExpressions.Regex": the first match of a pattern, as its captured groups.</summary>
public static unsafe class RegexProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Match", &Match));
        info.Type = typeof(Regex);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Match(IntPtr l)
    {
        try
        {
            string input = ProxyHelper.CheckString(l, 1);
            string pattern = ProxyHelper.CheckString(l, 2);
            var options = (RegexOptions)lua.luaA_toint32(l, 3);
            // A malformed pattern or a refused set of options throws here and is reported by the
            // catch. A plain System would bind to the enclosing Lua4Nimbo.NimboClass.System, hence
            // global::.
            global::System.Text.RegularExpressions.Match match = Regex.Match(input, pattern, options);
            if (!match.Success)
            {
                // A failed match keeps the same three-value shape, with an empty table, so scripts
                // can unpack it without a special case.
                lua.luaA_pushboolean(l, 0);
                lua.luaA_pushint32(l, 0);
                lua.luaA_createtable(l, 0, 0);
                return 3;
            }

            // Group 0 is the whole match; scripts get the captures only.
            GroupCollection groups = match.Groups;
            int n = groups.Count - 1;
            lua.luaA_pushboolean(l, 1);
            lua.luaA_pushint32(l, n);
            lua.luaA_createtable(l, n, 0);
            for (int k = 0; k < n; k++)
            {
                // A group that took no part in the match gives an empty string, not nil: (a)|(b)
                // on "b" returns 2 and {"", "b"}.
                lua.luaA_pushstring(l, groups[k + 1].Value);
                // The table sits at -2 under the pushed string. Lua arrays start at 1, so k = 0
                // stores group 1 at index 1.
                if (lua.luaA_rawseti32(l, -2, k + 1) == 0)
                    throw new Exception("填充 System.String 数组失败！" + k + "/" + n);
            }

            return 3;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
