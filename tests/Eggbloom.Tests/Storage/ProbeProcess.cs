using System.Diagnostics;

namespace Eggbloom.Tests.Storage;

/// <summary>
/// The storage probe (tests/Eggbloom.StoreProbe) run as a process of its own: another copy of the
/// game's storage code that meets this one only through the files.
/// </summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process _process;

    private ProbeProcess(Process process) => _process = process;

    public static ProbeProcess Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Eggbloom.StoreProbe.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return new ProbeProcess(Process.Start(info) ?? throw new InvalidOperationException("the probe did not start"));
    }

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The probe's next output line; fails the test when none comes within <paramref name="timeout"/>.</summary>
    public string ReadLine(TimeSpan timeout)
    {
        var read = _process.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(timeout), $"the probe said nothing within {timeout.TotalSeconds} s");
        return read.Result ?? throw new InvalidOperationException("the probe ended: " + _process.StandardError.ReadToEnd());
    }

    /// <summary>Waits for the probe to end; fails the test when it does not within <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(_process.WaitForExit(timeout), $"the probe did not end within {timeout.TotalSeconds} s");
        return _process.ExitCode;
    }

    public string ErrorOutput() => _process.StandardError.ReadToEnd();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5_000);
        }

        _process.Dispose();
    }
}
