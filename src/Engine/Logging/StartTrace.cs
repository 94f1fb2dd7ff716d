using System.Diagnostics;
using System.Globalization;

namespace Upright.Engine.Logging;

/// <summary>
/// With UPRIGHT_TRACE_START=1, start-up steps write one line each to standard error: milliseconds since the
/// process began, since the last mark, methods compiled so far and the step's name; with UPRIGHT_TRACE_START_JIT=1
/// as well, the host lists every method compiled up to its first frame. Costs one field test when off.
/// </summary>
public static class StartTrace
{
    public const string Variable = "UPRIGHT_TRACE_START";

    private static readonly bool on = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly DateTime began = on ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    private static double last;

    private static readonly JitListener? jit = on && Environment.GetEnvironmentVariable(Variable + "_JIT") == "1" ? new JitListener() : null;

    public static bool On => on;

    public static void Mark(string step)
    {
        if (!on) return;
        var now = (DateTime.UtcNow - began).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start {now,7:F1} ms  +{now - last,6:F1}  jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} ({System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,5:F0} ms)  [{Environment.CurrentManagedThreadId}] {step}"));
        last = now;
    }

    /// <summary>The methods compiled so far, each after the mark it followed.</summary>
    public static void DumpJit()
    {
        if (jit == null) return;
        lock (jit.Names) foreach (var n in jit.Names) Console.Error.WriteLine($"jitted {n}");
    }

    private sealed class JitListener : System.Diagnostics.Tracing.EventListener
    {
        public readonly List<string> Names = [];

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
            var ns = e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")];
            var name = e.Payload[e.PayloadNames!.IndexOf("MethodName")];
            var sig = e.Payload[e.PayloadNames!.IndexOf("MethodSignature")];
            lock (Names) Names.Add($"{last:F0} {ns}::{name} {sig}");
        }
    }

}
