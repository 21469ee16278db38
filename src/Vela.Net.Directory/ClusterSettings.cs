using System.Net;

namespace Vela.Net.Directory;

public enum MembershipKind
{
    /// <summary>Development clustering: one silo (the primary) keeps the membership in memory. Tests and one host.</summary>
    DEVELOPMENT,
    REDIS,
    ADO_NET,
}

/// <summary>How a room server joins its cluster.</summary>
public sealed class ClusterSettings
{
    public MembershipKind Membership { get; set; } = MembershipKind.DEVELOPMENT;

    /// <summary>Servers with the same id form one cluster (and so one lobby).</summary>
    public string ClusterId { get; set; } = "vela";

    /// <summary>The connection string of the membership store (Redis or ADO.NET).</summary>
    public string? Connection { get; set; }

    /// <summary>The ADO.NET provider's invariant name (such as Npgsql or MySql.Data.MySqlClient); its driver must be installed.</summary>
    public string AdoNetInvariant { get; set; } = "Npgsql";

    /// <summary>The address other silos reach this one at.</summary>
    public IPAddress SiloAddress { get; set; } = IPAddress.Loopback;

    public int SiloPort { get; set; } = 11111;

    /// <summary>The port cluster clients would use; 0 (the default) opens none, as room servers are silos themselves.</summary>
    public int GatewayPort { get; set; }

    /// <summary>Development clustering: the silo that keeps the membership (the first server started).</summary>
    public IPEndPoint PrimarySilo { get; set; } = new(IPAddress.Loopback, 11111);

    /// <summary>Membership probes: how quickly a dead silo is noticed (seconds a probe waits, probes missed before a vote).</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(1);

    public int MissedProbesLimit { get; set; } = 2;

    public string? Validate()
    {
        if (Membership != MembershipKind.DEVELOPMENT && string.IsNullOrWhiteSpace(Connection))
        {
            return $"the {Membership.ToString().ToLowerInvariant().Replace('_', '-')} membership needs a connection string";
        }
        if (SiloPort is < 0 or > 65535 || GatewayPort is < 0 or > 65535)
        {
            return "silo and gateway ports are 0..65535";
        }
        return string.IsNullOrWhiteSpace(ClusterId) ? "the cluster id is empty" : null;
    }
}
