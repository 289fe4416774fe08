/*
 * Checks by reflection that the benchmarks of an assembly still run, without measuring them. Run
 * finds the classes that have benchmark methods, ParameterSets expands their parameters into
 * combinations, and RunClass takes a new instance through set-up, benchmarks and clean-up for each
 * one. An exception ends only its own combination: it is counted and printed, and the run goes on
 * to the next. The result is a process exit code, 0 when nothing failed and 1 otherwise.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Orvio.Benchmarks;

/// <summary>
/// Runs each benchmark class's set-up, every benchmark method a few times (with its iteration
/// set-up and clean-up) and the clean-up, once for each combination of its parameters. No
/// figures: a benchmark that throws or no longer builds its fixture fails the run.
/// </summary>
public static class SmokeRun
{
    /// <summary>
    /// More than one, so a benchmark that works only on its first call fails too.
    /// </summary>
    private const int Invocations = 3;

    public static int Run(Assembly assembly, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(output);
        var failures = 0;
        var types = assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var parameters in ParameterSets(type))
            {
                // The label names the combination, such as "RequestBenchmarks(Form=Escaped)", or
                // just the class when it has no parameters.
                var name = type.Name + (parameters.Count == 0 ? string.Empty : "(" + string.Join(", ", parameters.Select(p => $"{p.Member.Name}={p.Value}")) + ")");
                try
                {
                    RunClass(type, parameters);
                    output.WriteLine($"smoke: {name} ran");
                }
                catch (Exception e)
                {
                    failures++;
                    // Reflection wraps what the called method throws, so the cause is unwrapped to
                    // report the real error.
                    var inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
                    output.WriteLine($"smoke: {name} FAILED: {inner.GetType().Name}: {inner.Message}");
                }
            }
        }

        return failures == 0 ? 0 : 1;
    }

    private static void RunClass(Type type, List<(MemberInfo Member, object? Value)> parameters)
    {
        var instance = Activator.CreateInstance(type)!;
        // Parameters are set before the set-up runs, because a set-up may read them, as
        // RequestBenchmarks does with Form to build its reply.
        foreach (var (member, value) in parameters)
        {
            switch (member)
            {
                case PropertyInfo property:
                    property.SetValue(instance, value);
                    break;
                case FieldInfo field:
                    field.SetValue(instance, value);
                    break;
            }
        }

        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public);
        var setup = methods.Where(m => m.GetCustomAttribute<GlobalSetupAttribute>() is not null).ToList();
        var cleanup = methods.Where(m => m.GetCustomAttribute<GlobalCleanupAttribute>() is not null).ToList();
        var benchmarks = methods.Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null).ToList();
        // Stands before the try, so the clean-up runs only after a set-up that completed, even if
        // a benchmark then throws.
        setup.ForEach(m => Call(m, instance));
        try
        {
            foreach (var benchmark in benchmarks)
            {
                // An attribute without targets applies to every benchmark. In StartupBenchmarks,
                // EndRun follows both benchmarks, while StartToTheAgreement precedes only
                // InnerStartToHome.
                var iterationSetup = methods.Where(m => m.GetCustomAttribute<IterationSetupAttribute>() is { } a && (a.Targets.Length == 0 || a.Targets.Contains(benchmark.Name))).ToList();
                var iterationCleanup = methods.Where(m => m.GetCustomAttribute<IterationCleanupAttribute>() is { } a && (a.Targets.Length == 0 || a.Targets.Contains(benchmark.Name))).ToList();
                for (var i = 0; i < Invocations; i++)
                {
                    iterationSetup.ForEach(m => Call(m, instance));
                    Call(benchmark, instance);
                    iterationCleanup.ForEach(m => Call(m, instance));
                }
            }
        }
        finally
        {
            cleanup.ForEach(m => Call(m, instance));
        }
    }

    private static void Call(MethodInfo method, object instance)
    {
        var result = method.Invoke(instance, null);
        // Blocks until an asynchronous method ends, so that its failure surfaces here and the next
        // step does not overlap it.
        if (result is Task task)
        {
            task.GetAwaiter().GetResult();
        }
    }

    // Every combination of the [Params] values; one empty set when the class has none.
    private static List<List<(MemberInfo Member, object? Value)>> ParameterSets(Type type)
    {
        // Starts from one empty set, since each member multiplies the sets so far: members with 2
        // and 3 values take the count from 1 to 2 to 6.
        var sets = new List<List<(MemberInfo, object?)>> { new() };
        var members = type.GetMembers(BindingFlags.Instance | BindingFlags.Public).Where(m => m.GetCustomAttribute<ParamsAttribute>() is not null);
        foreach (var member in members)
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()!.Values;
            sets = sets.SelectMany(set => values.Select(value => new List<(MemberInfo, object?)>(set) { (member, value) })).ToList();
        }

        return sets;
    }
}
