using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Runtime;
using Vela.Net;

namespace Vela.Net.Directory;

/// <summary>
/// The silo a room server runs beside its relay: it hosts a share of the directory's grains and
/// gives the server its <see cref="Directory"/>. Started only when a cluster is configured.
/// </summary>
public sealed class DirectoryCluster : IAsyncDisposable
{
    private readonly IHost host;
    private bool stopped;
    private bool disposed;

    private DirectoryCluster(IHost host, IRoomDirectory directory, string silo)
    {
        this.host = host;
        Directory = directory;
        Silo = silo;
    }

    public IRoomDirectory Directory { get; }

    internal IGrainFactory Grains => host.Services.GetRequiredService<IGrainFactory>();

    /// <summary>This silo's address in the membership.</summary>
    public string Silo { get; }

    /// <summary>
    /// Starts the silo and joins the cluster; clients of this server are sent to
    /// <paramref name="clientHost"/>:<paramref name="clientPort"/>. Orleans' own warnings go to <paramref name="log"/>.
    /// </summary>
    public static async Task<DirectoryCluster> StartAsync(ClusterSettings settings, string clientHost, int clientPort,
        Action<NetLogLevel, string>? log = null, CancellationToken cancel = default)
    {
        if (settings.Validate() is { } problem)
        {
            throw new ArgumentException(problem, nameof(settings));
        }
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (log != null)
        {
            builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
        }
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = settings.ClusterId;
                o.ServiceId = "vela-parking";
            });
            silo.ConfigureEndpoints(settings.SiloAddress, settings.SiloPort, settings.GatewayPort, listenOnAnyHostAddress: false);
            switch (settings.Membership)
            {
                case MembershipKind.DEVELOPMENT:
                    silo.UseDevelopmentClustering(settings.PrimarySilo);
                    break;
                case MembershipKind.REDIS:
                    silo.UseRedisClustering(settings.Connection!);
                    break;
                case MembershipKind.ADO_NET:
                    silo.UseAdoNetClustering(o =>
                    {
                        o.Invariant = settings.AdoNetInvariant;
                        o.ConnectionString = settings.Connection;
                    });
                    break;
            }
            // A room server that dies should leave the lobby within a few seconds, not the default half minute.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = settings.ProbeTimeout;
                o.NumMissedProbesLimit = settings.MissedProbesLimit;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            });
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = GrainDirectory.CallTimeout);
        });
        var built = builder.Build();
        try
        {
            await built.StartAsync(cancel);
        }
        catch
        {
            built.Dispose();
            throw;
        }
        var details = built.Services.GetRequiredService<ILocalSiloDetails>();
        string silo = details.SiloAddress.ToParsableString();
        var self = new DirectoryServer(clientHost + ":" + clientPort.ToString(System.Globalization.CultureInfo.InvariantCulture), clientHost, clientPort, 0, 0, silo);
        var directory = new GrainDirectory(built.Services.GetRequiredService<IGrainFactory>(), self);
        return new DirectoryCluster(built, directory, silo);
    }

    /// <summary>Leaves the cluster in order (the membership hears at once).</summary>
    public async Task StopAsync()
    {
        if (stopped)
        {
            return;
        }
        stopped = true;
        try
        {
            await Directory.Leave();
        }
        catch (Exception e) when (e is TimeoutException or OrleansException or OperationCanceledException)
        {
            // Leaving is a courtesy: the membership notices a silent silo by itself.
        }
        await host.StopAsync();
    }

    /// <summary>Stops the silo without leaving the cluster, as a crash would: the membership has to notice.</summary>
    internal async Task KillAsync()
    {
        stopped = disposed = true;
        using var now = new CancellationTokenSource();
        now.Cancel();
        try
        {
            await host.StopAsync(now.Token);
        }
        catch (OperationCanceledException)
        {
        }
        host.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        await StopAsync();
        host.Dispose();
    }

    private sealed class ForwardingLoggerProvider(Action<NetLogLevel, string> log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Forwarder(log, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class Forwarder(Action<NetLogLevel, string> log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var level = logLevel >= LogLevel.Error ? NetLogLevel.ERROR : NetLogLevel.WARNING;
            string text = formatter(state, exception);
            log(level, $"cluster: {category}: {(exception == null ? text : text + ": " + exception.Message)}");
        }
    }
}
