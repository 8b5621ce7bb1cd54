/*
 * Starts the environment with the test classes and checks what the import leaves behind: names,
 * inherited functions, enumeration tables, failures of a broken registration, and teardown. The C#
 * side is read through host.Env and the Lua side through host.Eval, which gives its result as
 * text, so numbers and nil are compared as strings. The registry order is checked on a
 * ClassCollection directly, without a host. BrokenClasses feeds the failing starts, with
 * ClashOwner and OtherOwner as empty types to register.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.Lua4Nimbo;
using Lua4Nimbo.NimboClass.System;
using Nimbo.Tests.Support;
using Xunit;
using ValueType = Lua4Nimbo.ValueType;

namespace Nimbo.Tests.Script.Import;

[Collection(BridgeHost.Collection)]
public class ImportTests
{
    /// <summary>
    /// The rows cover a custom script name, a nested type (a dot in the script name, a plus sign in
    /// the full name) and a script name that is no valid type name at all.
    /// </summary>
    [Theory]
    [InlineData("Test.Probe", "Nimbo.Tests.Support.Probe")]
    [InlineData("Nimbo.Tests.Support.Outer.Inner", "Nimbo.Tests.Support.Outer+Inner")]
    [InlineData("System.Func<IntPtr, int> <- ( func, arg1, ... )", "Lua4Nimbo.NimboClass.System.Func_IntPtr_Int")]
    public void A_class_is_found_under_its_script_name_and_its_full_name(string scriptName, string fullName)
    {
        using var host = new BridgeHost();
        Assert.True(host.Env.TryString2Type(scriptName, out var byScript));
        Assert.True(host.Env.TryString2Type(fullName, out var byFull));
        Assert.Same(byScript, byFull);
        // Both keys lead to the same metatable reference, so the full name is a second way to one
        // import and not a second import.
        Assert.Equal(host.Env.ClassNameDict![scriptName].InstanceMTRef, host.Env.ClassNameDict[fullName].InstanceMTRef);
        Assert.Equal("table", host.Eval("type(__ImportClass['" + scriptName + "'])"));
        // The full name is known only to the C# dictionary; in Lua the class is filed under its
        // script name alone.
        Assert.Equal("nil", host.Eval("__ImportClass['" + fullName + "']"));
    }

    [Fact]
    public void Instance_functions_are_inherited_across_levels_and_an_override_stays_in_place()
    {
        using var host = new BridgeHost();
        host.Run("pup = __ImportClass['Nimbo.Tests.Support.Puppy'].__Static.New()");
        Assert.Equal("woof", host.Eval("pup:Speak()"));
        Assert.Equal("in out", host.Eval("pup:Breathe()"));
        // Static members are not copied down: Legs is 4 on Animal but nil on Dog, while the
        // instance function Breathe above does reach a Puppy.
        Assert.Equal("nil", host.Eval("__ImportClass['Nimbo.Tests.Support.Puppy'].__Static.Kingdom"));
        Assert.Equal("nil", host.Eval("__ImportClass['Nimbo.Tests.Support.Dog'].__Static.Legs"));
        Assert.Equal("4", host.Eval("__ImportClass['Nimbo.Tests.Support.Animal'].__Static.Legs"));
        // Area is called with a dot and so gets no instance; the text it returns is the whole
        // check.
        Assert.Equal("name", host.Eval("__ImportClass['Nimbo.Tests.Support.Square'].__Instance.Area()"));
    }

    /// <summary>
    /// Glad and Happy both have the number 1. Name to number uses two keys, so both stay, but
    /// number to name has a single slot, and the later member, Happy, overwrites the earlier one.
    /// </summary>
    [Fact]
    public void An_enumeration_maps_a_shared_number_to_the_member_added_last()
    {
        using var host = new BridgeHost();
        Assert.Equal("Happy", host.Eval("__ImportClass['Test.Mood'].__Static[1]"));
        Assert.Equal("1", host.Eval("__ImportClass['Test.Mood'].__Static.Glad"));
        Assert.Equal("1", host.Eval("__ImportClass['Test.Mood'].__Static.Happy"));
        Assert.Equal("Calm", host.Eval("__ImportClass['Test.Mood'].__Static[0]"));
        Assert.Equal("2", host.Eval("StringIdMode.__Static.ShaderProperty"));
    }

    [Fact]
    public void The_registry_starts_with_the_pass_through_class_and_keeps_the_list_order()
    {
        var collection = new ClassCollection();
        Assert.Equal(typeof(Func_IntPtr_Int), collection.Ordered[0].Type);
        int env = collection.Ordered.FindIndex(c => c.Type == typeof(LuaEnv));
        int modes = collection.Ordered.FindIndex(c => c.Type == typeof(StringIdMode));
        // FindIndex gives -1 for a missing type, so env > 0 also proves that LuaEnv was found, and
        // modes > env proves the same for StringIdMode.
        Assert.True(env > 0 && modes > env);
    }

    /// <summary>
    /// Each row pairs the registrations added to the test classes with a piece of the failure text
    /// they must cause. The ending of the text matters, since the name it shows differs by rule: a
    /// short type name, a script name or a full type name.
    /// </summary>
    public static IEnumerable<object[]> BrokenClasses()
    {
        // Probe is already among the test classes, so this registers one type twice.
        yield return new object[] { new Action<ClassInfo>[] { i => i.Type = typeof(Probe) }, "类定义重复！Probe" };
        yield return new object[]
        {
            new Action<ClassInfo>[]
            {
                i =>
                {
                    // A static method and a static value share the name Clash. The text names the
                    // class by its CustomName, giving Clashing.Clash.
                    i.StaticMethods.Add(new MethodInfo("Clash", Clash));
                    i.StaticValues.Add(new ValueInfo("Clash", ValueType.Int32, 1));
                    i.Type = typeof(ClashOwner);
                    i.CustomName = "Clashing";
                },
            },
            "字段冲突！Clashing.Clash",
        };
        // No CustomName is set, so the text falls back on the type's full name; the None at its
        // end is the value's type, not its name Odd.
        yield return new object[]
        {
            new Action<ClassInfo>[] { i => { i.StaticValues.Add(new ValueInfo("Odd", ValueType.None, 1)); i.Type = typeof(ClashOwner); } },
            "不认识的数值类型！Nimbo.Tests.Script.Import.ClashOwner.None",
        };
        // Test.Probe is already the script name of Probe, so two different types claim one key.
        yield return new object[]
        {
            new Action<ClassInfo>[] { i => { i.Type = typeof(ClashOwner); i.CustomName = "Test.Probe"; } },
            "字典键值已存在！Test.Probe",
        };
        // The first class takes as its script name the full name of the second one's type. Both
        // kinds of name share a dictionary, so they collide although the two script names differ.
        yield return new object[]
        {
            new Action<ClassInfo>[]
            {
                i => { i.Type = typeof(ClashOwner); i.CustomName = "Nimbo.Tests.Script.Import.OtherOwner"; },
                i => { i.Type = typeof(OtherOwner); i.CustomName = "Other"; },
            },
            "完整类名已存在！Nimbo.Tests.Script.Import.OtherOwner",
        };
    }

    private static readonly RuVev.Lua.lua_CFunction Clash = TestClasses.AnyFunction;

    [Theory]
    [MemberData(nameof(BrokenClasses))]
    public void A_broken_registration_fails_the_start_with_its_text(Action<ClassInfo>[] extra, string message)
    {
        // The host keeps the failure text in CreationFailure and does not let the failure escape
        // its constructor, so it can be examined here.
        using var host = new BridgeHost(true, extra);
        Assert.False(LuaEnv.IsReady);
        Assert.Contains(message, host.CreationFailure);
    }

    [Fact]
    public void A_second_teardown_of_the_import_releases_nothing_more()
    {
        using var host = new BridgeHost();
        // The dictionary is fetched before the teardown, so that the check below looks at the same
        // object the import filled.
        var classes = host.Env.ClassNameDict!;
        host.Env.DestroyImportClass(host.L);
        Assert.Empty(classes);
        // With the log cleared, Errors can only hold what the second teardown reports.
        host.ClearLog();
        host.Env.DestroyImportClass(host.L);
        Assert.Empty(host.Errors);
    }
}

/// <summary>
/// An empty type to hang test registrations on. Its full name is spelled out in an expected text of
/// BrokenClasses, so a rename or move must be followed there.
/// </summary>
public sealed class ClashOwner
{
}

/// <summary>
/// Its full name is repeated as a string in BrokenClasses, both as a script name and in the
/// expected text; the collision disappears if the two drift apart.
/// </summary>
public sealed class OtherOwner
{
}
