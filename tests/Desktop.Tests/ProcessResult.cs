using System.Diagnostics;
using System.Text;

namespace Zeph.Desktop.Tests;

/// <summary>How a started program ended: its exit code (128 + N when signal N killed it) and its output, both streams.</summary>
internal sealed record ProcessResult(string Command, int ExitCode, bool TimedOut, TimeSpan Limit, string Output)
{
    /// <summary>The end of the output a failure message shows.</summary>
    private const int ShownOutput = 8000;

    /// <summary>Runs the program to its end with both output streams captured; after the time limit it is killed.</summary>
    public static ProcessResult Of(ProcessStartInfo info, TimeSpan limit)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var output = new StringBuilder();
        void Append(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is null)
                return;
            lock (output)
                output.AppendLine(e.Data);
        }

        string command = string.Join(" ", [info.FileName, .. info.ArgumentList]);
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += Append;
        process.ErrorDataReceived += Append;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool exited = process.WaitForExit(limit);
        if (!exited)
            process.Kill(entireProcessTree: true);
        // Waits for the end of both streams too.
        process.WaitForExit();
        lock (output)
            return new ProcessResult(command, process.ExitCode, !exited, limit, output.ToString());
    }

    /// <summary>How it ended, and the end of its output: for a failure message.</summary>
    public string Describe()
    {
        string end = TimedOut
            ? $"did not end within {Limit.TotalSeconds:0} s and was killed"
            : $"exited with code {ExitCode}{SignalName(ExitCode)}";
        string shown = Output.Length > ShownOutput ? "..." + Output[^ShownOutput..] : Output;
        return $"{end}.\ncommand: {Command}\noutput:\n{(shown.Length == 0 ? "(none)" : shown)}";
    }

    private static string SignalName(int exitCode) => exitCode switch
    {
        134 => " (SIGABRT: an unhandled .NET exception or an abort)",
        135 => " (SIGBUS: a crash in native code)",
        136 => " (SIGFPE: a crash in native code)",
        137 => " (SIGKILL)",
        139 => " (SIGSEGV: a crash in native code)",
        > 128 and < 128 + 65 => $" (signal {exitCode - 128})",
        _ => "",
    };
}
