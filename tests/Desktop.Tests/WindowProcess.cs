using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Zeph.Desktop.Tests;

/// <summary>
/// Runs a window test's body in a process of its own: this test assembly started as a program, given the test class,
/// the name of the static method holding the body, and its arguments. A crash inside the window library (a SIGSEGV in
/// Raylib's native code, say) then ends that process only: the one test fails with the exit code and the output, and
/// the test run goes on. A failed assertion in the body fails the test with the assertion's message.
/// </summary>
internal static class WindowProcess
{
    private const string Flag = "--window-test";

    /// <summary>
    /// Longest one window run may take before it is killed. The lane runner's are the longest: under 5 minutes each
    /// on a 15-core machine with a load average of 45; a hung one still fails well within CI's time.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    /// <summary>True in a window process: only there may a window open (<see cref="DesktopRun"/> checks it).</summary>
    public static bool IsWindowProcess { get; private set; }

    /// <summary>Runs the body in a window process; fails the test unless it ends with exit code 0. Gives its output.</summary>
    public static string Run(Type testClass, string method, params object[] args)
    {
        var result = Start(testClass, method, args);
        if (result.ExitCode != 0 || result.TimedOut)
            Assert.Fail($"The window process of {testClass.Name}.{method}({string.Join(", ", args)}) {result.Describe()}");
        return result.Output;
    }

    /// <summary>Runs the body in a window process and gives how it ended.</summary>
    public static ProcessResult Start(Type testClass, string method, params object[] args)
    {
        // A private Xvfb, when one is needed, is started here once; each window process inherits its DISPLAY.
        TestDisplay.Require();
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        info.ArgumentList.Add(Flag);
        info.ArgumentList.Add(testClass.FullName!);
        info.ArgumentList.Add(method);
        foreach (object arg in args)
            info.ArgumentList.Add(Convert.ToString(arg, CultureInfo.InvariantCulture)!);
        return ProcessResult.Of(info, Limit);
    }

    /// <summary>
    /// The window process: runs the named static method with its arguments. Exit code 0 when it returns, 1 with the
    /// exception on standard error when it throws, 2 when the arguments name no such method.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: Zeph.Desktop.Tests {Flag} TEST_CLASS METHOD [ARGUMENT...] (the window tests start it)");
            return 2;
        }
        var method = typeof(WindowProcess).Assembly.GetType(args[1])
            ?.GetMethod(args[2], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        var parameters = method?.GetParameters();
        if (method is null || parameters!.Length != args.Length - 3)
        {
            Console.Error.WriteLine($"no static method {args[1]}.{args[2]} taking {args.Length - 3} arguments");
            return 2;
        }
        object?[] values = parameters.Select((p, i) => Convert.ChangeType(args[3 + i], p.ParameterType, CultureInfo.InvariantCulture)).ToArray();
        IsWindowProcess = true;
        try
        {
            method.Invoke(null, values);
            return 0;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Console.Error.WriteLine(ex.InnerException);
            return 1;
        }
    }

    /// <summary>The dotnet program running this test host, else the one the SDK names, else the one on PATH.</summary>
    public static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        string? sdkHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(sdkHost) && File.Exists(sdkHost) ? sdkHost : "dotnet";
    }
}
