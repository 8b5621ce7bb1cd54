/*
 * Checks the class tables made from the prepared plan in three ways: against a name-by-name build
 * inside the same Lua state, against a dump taken from an earlier state, and, for the order of the
 * registry alone, against one-at-a-time insertion with no host at all. Compare needs the global
 * ByName to be filled first, since it walks both sets of tables side by side. Dump turns the
 * tables into text, which outlives its state and so can be compared across starts.
 * ClassCollection.ExtraRegistrations is static, so a test that fills it by hand has to empty it
 * again.
 */
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Import;

/// <summary>The class tables built in bulk from the prepared plan, against the name-by-name build and across starts.</summary>
[Collection(BridgeHost.Collection)]
public class ImportPlanTests
{
    // Same keys in the same traversal order, numbers of the same subtype, and the same functions: a plain function
    // is itself, a function behind its native front end has the same two upvalues.
    private const string Compare = @"
local function same(a, b, path)
  if type(a) ~= type(b) then error(path .. ': ' .. type(a) .. ' against ' .. type(b)) end
  if type(a) == 'function' then
    if a == b then return end
    local n = 1
    while true do
      local na, va = debug.getupvalue(a, n)
      local nb, vb = debug.getupvalue(b, n)
      if na == nil and nb == nil then break end
      if va ~= vb then error(path .. ': upvalue ' .. n) end
      n = n + 1
    end
    if n == 1 then error(path .. ': another function') end
  elseif type(a) == 'table' then
    local ka, kb = next(a), next(b)
    while ka ~= nil or kb ~= nil do
      if ka ~= kb then error(path .. ': key ' .. tostring(ka) .. ' against ' .. tostring(kb)) end
      same(a[ka], b[kb], path .. '.' .. tostring(ka))
      ka, kb = next(a, ka), next(b, kb)
    end
  elseif a ~= b or math.type(a) ~= math.type(b) then
    error(path .. ': ' .. tostring(a) .. ' against ' .. tostring(b))
  end
end
local classes = 0
for name, cls in pairs(__ImportClass) do
  if type(cls) == 'table' then
    same(cls, ByName[name], name)
    classes = classes + 1
  end
end
return classes";

    // Every class as text, keys sorted (each state seeds its string hashes, so traversal orders differ between
    // states); a function behind a front end by its upvalues, since the closure itself is made anew by every start.
    internal const string Dump = @"
local out = {}
local function sorted(t)
  local keys = {}
  for k in pairs(t) do keys[#keys + 1] = k end
  table.sort(keys, function(a, b) return type(a) .. tostring(a) < type(b) .. tostring(b) end)
  return keys
end
local function dump(v, depth)
  if type(v) == 'function' then
    local _, half = debug.getupvalue(v, 1)
    local _, func = debug.getupvalue(v, 2)
    out[#out + 1] = half and (tostring(half) .. '/' .. tostring(func)) or tostring(v)
  elseif type(v) == 'table' and depth < 2 then
    for _, k in ipairs(sorted(v)) do
      out[#out + 1] = type(k) .. ' ' .. tostring(k) .. '='
      dump(v[k], depth + 1)
    end
  else
    out[#out + 1] = (math.type(v) or type(v)) .. ' ' .. tostring(v)
  end
end
for _, name in ipairs(sorted(__ImportClass)) do
  out[#out + 1] = name
  dump(__ImportClass[name], 0)
end
return table.concat(out, '\n')";

    [Fact]
    public void The_bulk_import_builds_the_tables_the_name_by_name_build_makes()
    {
        using var host = new BridgeHost(false);
        var plan = host.Env.ImportPlan!;
        var references = new List<int>();
        // The new table stays on top of the stack through the loop: ImportByName files each class
        // in it and has to leave the stack balanced, or the setglobal below would name the wrong
        // value.
        lua.luaA_createtable(host.L, 0, plan.Classes.Length);
        foreach (var entry in plan.Classes)
            references.Add(host.Env.ImportByName(host.L, entry.Info, entry.ScriptName));
        lua.luaA_setglobal(host.L, "ByName");

        // The script returns how many class tables it compared. Matching that to the plan's length
        // catches a class missing from __ImportClass, which the script's own loop would pass over
        // without an error.
        Assert.Equal(plan.Classes.Length.ToString(), host.Eval("(function() " + Compare + " end)()"));
        // Equal tables alone would not show that enough classes have a Block of zero or more, so
        // the test also demands over 300 of them.
        Assert.True(plan.Classes.Count(c => c.Block >= 0) > 300);
        foreach (int reference in references)
        {
            // GlobalUnref takes its reference by ref, and C# does not let a foreach variable be
            // passed that way, hence the copy.
            int r = reference;
            lua.GlobalUnref(host.L, ref r);
        }
    }

    [Fact]
    public void A_second_start_reuses_the_plan_and_builds_identical_tables()
    {
        string first;
        ClassImportPlan plan;
        using (var host = new BridgeHost(false))
        {
            // The plan object and the dump text are kept past the host's disposal, because the
            // second start is judged against both.
            plan = host.Env.ImportPlan!;
            first = host.Eval("(function() " + Dump + " end)()");
        }

        using (var host = new BridgeHost(false))
        {
            // Identity is asserted, not equality: a plan rebuilt with the same content would fail
            // here.
            Assert.Same(plan, host.Env.ImportPlan);
            Assert.Equal(first, host.Eval("(function() " + Dump + " end)()"));
        }

        // Other appended registrations make a plan of their own.
        using (var host = new BridgeHost(false, i => { i.Type = typeof(ClashOwner); i.CustomName = "Extra"; }))
        {
            // The extra lambda changes the list of registrations, so the earlier plan no longer
            // fits. The check below shows that the new plan really carries the added class under
            // its custom name.
            Assert.NotSame(plan, host.Env.ImportPlan);
            Assert.Equal("table", host.Eval("type(__ImportClass.Extra)"));
        }
    }

    [Fact]
    public void The_merge_orders_and_parents_the_registry_as_inserting_one_class_at_a_time_does()
    {
        // No BridgeHost runs in this test, so the test registrations are put into the static list
        // by hand before a ClassCollection is made.
        ClassCollection.ExtraRegistrations.AddRange(TestClasses.All);
        try
        {
            var walked = new ClassCollection().Ordered;
            var oneByOne = new List<ClassInfo>();
            foreach (var info in walked)
                LuaEnv.InsertByHierarchy(oneByOne, info);

            // The second ordering starts from its own ClassCollection, so that nothing the
            // insertion above did to its entries can help it. The results are therefore compared
            // by Type and Parent, not by ClassInfo object.
            var fast = new List<ClassInfo>();
            Assert.True(ClassHierarchy.TryOrder(new ClassCollection().Ordered, fast));

            Assert.Equal(oneByOne.Select(c => c.Type), fast.Select(c => c.Type));
            Assert.Equal(oneByOne.Select(c => c.Parent), fast.Select(c => c.Parent));
            // Reflection gives an interface no base type, so a parent of object must have been
            // assigned. This line makes sure the compared data holds at least one such case.
            Assert.Contains(fast, c => c.Parent == typeof(object) && c.Type!.IsInterface);
        }
        finally
        {
            // The list is static: entries left here would be seen by whatever reads it next, even
            // when an assertion above has failed.
            ClassCollection.ExtraRegistrations.Clear();
        }
    }
}
