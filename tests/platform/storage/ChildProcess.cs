using System.Diagnostics;

/// <summary>
/// Lets a test run code in a child process without building a separate program: the child is this
/// test assembly started with <c>dotnet exec</c> and named as its own startup hook, so the runtime
/// calls <see cref="Initialize"/> before the (empty) generated entry point. Inert in the test run itself.
/// The runtime looks the hook up by this exact name outside any namespace.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? mode = Environment.GetEnvironmentVariable(ShadowErrands.Tests.Platform.Storage.ChildProcess.ModeVariable);
        if (mode == null) return;
        Environment.Exit(ShadowErrands.Tests.Platform.Storage.ChildProcess.RunChild(mode,
            Environment.GetEnvironmentVariable(ShadowErrands.Tests.Platform.Storage.ChildProcess.ArgumentVariable) ?? ""));
    }
}

namespace ShadowErrands.Tests.Platform.Storage
{
    public static class ChildProcess
    {
        public const string ModeVariable = "SHADOWERRANDS_TEST_CHILD";
        public const string ArgumentVariable = "SHADOWERRANDS_TEST_CHILD_ARG";

        /// <summary>Starts a child running <paramref name="mode"/> with its standard output and error redirected.</summary>
        public static Process Start(string mode, string argument)
        {
            string assembly = typeof(ChildProcess).Assembly.Location;
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(assembly);
            psi.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            psi.Environment[ModeVariable] = mode;
            psi.Environment[ArgumentVariable] = argument;
            return Process.Start(psi) ?? throw new InvalidOperationException("child process did not start");
        }

        static string DotnetHost()
        {
            // The test runner names the host it was started with; else the one running us, else the PATH's.
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }

        internal static int RunChild(string mode, string argument) => mode switch
        {
            PrefsWriter.Mode => PrefsWriter.Run(argument),
            _ => 64,
        };
    }
}
