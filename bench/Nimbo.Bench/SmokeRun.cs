using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Threading.Tasks;
using BenchmarkDotNet.Attributes;

namespace Nimbo.Bench;

/// <summary>
/// Runs the benchmarks of one class once each, untimed, as the benchmark runner's dry job would: for every case
/// (each combination of the class's [Params] values, each [Benchmark] method) a new instance with its parameters
/// set, its global and iteration setups, one call of the body, and its cleanups. So a change of the host that breaks
/// a benchmark fails at once instead of leaving a row without a figure. Prints a line a case; the failures with
/// their exceptions, and the count of them, at the end.
/// </summary>
internal static class SmokeRun
{
    /// <summary>The classes of this program that hold benchmarks.</summary>
    public static IEnumerable<Type> BenchmarkClasses() => typeof(SmokeRun).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsAbstract && BenchmarksOf(t).Any())
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>Runs the class named <paramref name="name"/>; the number of cases that failed.</summary>
    public static int Run(string name)
    {
        Type type = BenchmarkClasses().SingleOrDefault(t => t.Name == name)
                    ?? throw new ArgumentException("no such benchmark class: " + name);
        var benchmarks = BenchmarksOf(type).ToList();
        var failures = new List<string>();
        foreach (var parameters in Combinations(type))
        {
            string values = string.Join(", ", parameters.Select(p => p.Member.Name + "=" + p.Value));
            foreach (MethodInfo benchmark in benchmarks)
            {
                string title = type.Name + (parameters.Count == 0 ? "" : "(" + values + ")") + "." + benchmark.Name;
                try
                {
                    RunCase(type, parameters, benchmark);
                    Console.WriteLine("ok      " + title);
                }
                catch (Exception e)
                {
                    Exception inner = e is TargetInvocationException { InnerException: { } thrown } ? thrown : e;
                    Console.WriteLine("FAILED  " + title + ": " + inner.Message);
                    failures.Add(title + ":\n" + inner);
                }
            }
        }

        foreach (string failure in failures)
            Console.WriteLine("\n" + failure);
        Console.WriteLine(failures.Count == 0 ? "all ran" : failures.Count + " failed");
        return failures.Count;
    }

    private static IEnumerable<MethodInfo> BenchmarksOf(Type type) =>
        type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null);

    private static void RunCase(Type type, List<(MemberInfo Member, object? Value)> parameters, MethodInfo benchmark)
    {
        if (benchmark.GetParameters().Length > 0)
            throw new NotSupportedException("the smoke run gives a benchmark no arguments");
        object instance = Activator.CreateInstance(type)!;
        foreach (var (member, value) in parameters)
        {
            if (member is PropertyInfo property)
                property.SetValue(instance, value);
            else
                ((FieldInfo)member).SetValue(instance, value);
        }

        Call<GlobalSetupAttribute>(instance, benchmark, a => a.Targets);
        Call<IterationSetupAttribute>(instance, benchmark, a => a.Targets);
        Wait(benchmark.Invoke(instance, null));
        Call<IterationCleanupAttribute>(instance, benchmark, a => a.Targets);
        Call<GlobalCleanupAttribute>(instance, benchmark, a => a.Targets);
    }

    /// <summary>Calls the methods marked <typeparamref name="T"/> for every benchmark or for this one.</summary>
    private static void Call<T>(object instance, MethodInfo benchmark, Func<T, string[]> targets) where T : Attribute
    {
        foreach (MethodInfo method in instance.GetType().GetMethods())
        {
            T? mark = method.GetCustomAttribute<T>();
            if (mark != null && (targets(mark) is not { Length: > 0 } names || names.Contains(benchmark.Name)))
                Wait(method.Invoke(instance, null));
        }
    }

    private static void Wait(object? result)
    {
        if (result is Task task)
            task.GetAwaiter().GetResult();
    }

    /// <summary>Every combination of the values of the class's [Params] members; one empty one without them.</summary>
    private static IEnumerable<List<(MemberInfo Member, object? Value)>> Combinations(Type type)
    {
        var members = type.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m is PropertyInfo or FieldInfo)
            .ToList();
        if (members.Any(m => m.GetCustomAttribute<ParamsSourceAttribute>() != null
                             || m.GetCustomAttribute<ParamsAllValuesAttribute>() != null))
            throw new NotSupportedException(type.Name + ": the smoke run reads [Params] values only");
        IEnumerable<List<(MemberInfo, object?)>> combinations = new[] { new List<(MemberInfo, object?)>() };
        foreach (MemberInfo member in members)
        {
            if (member.GetCustomAttribute<ParamsAttribute>() is not { } values)
                continue;
            combinations = combinations
                .SelectMany(c => values.Values.Select(v => new List<(MemberInfo, object?)>(c) { (member, v) }))
                .ToList();
        }

        return combinations;
    }
}
