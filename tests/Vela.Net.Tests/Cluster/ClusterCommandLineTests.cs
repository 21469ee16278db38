/*
 * Checks how ServerCommandLine turns cluster arguments into settings, and that a server given none
 * stays unclustered. The cluster options only go through TryParse, so the addresses in the cases
 * need not exist.
 */
using Vela.Net.Directory;
using Vela.Net.Server;

namespace Vela.Net.Tests.Cluster;

public sealed class ClusterCommandLineTests
{
    [Fact]
    public void Without_cluster_the_server_runs_alone()
    {
        Assert.True(ServerCommandLine.TryParse(["--port", "6000"], out var line, out _));
        Assert.Null(line!.Cluster);
        using var server = new RoomServer();
        Assert.False(server.Clustered);
    }

    [Theory]
    [InlineData(new[] { "--cluster", "dev" }, MembershipKind.DEVELOPMENT, "127.0.0.1:11111")]
    [InlineData(new[] { "--cluster", "dev", "--silo-port", "11112", "--primary-silo", "127.0.0.1:11111" }, MembershipKind.DEVELOPMENT, "127.0.0.1:11111")]
    [InlineData(new[] { "--bind", "0.0.0.0", "--advertise", "10.0.0.5", "--cluster", "redis", "--membership", "redis1:6379" }, MembershipKind.REDIS, "127.0.0.1:11111")]
    [InlineData(new[] { "--cluster", "adonet", "--membership", "Host=db;Database=vela", "--primary-silo", "127.0.0.1:12000" }, MembershipKind.ADO_NET, "127.0.0.1:12000")]
    public void A_cluster_is_a_membership_choice_and_a_few_options(string[] args, MembershipKind kind, string primary)
    {
        Assert.True(ServerCommandLine.TryParse(args, out var line, out string error), error);
        Assert.Equal(kind, line!.Cluster!.Membership);
        Assert.Equal(primary, line.Cluster.PrimarySilo.ToString());
    }

    [Theory]
    [InlineData("--cluster", "zookeeper")]
    [InlineData("--cluster", "redis")]
    [InlineData("--silo-port", "11112")]
    [InlineData("--cluster", "dev", "--bind", "0.0.0.0")]
    [InlineData("--cluster", "dev", "--primary-silo", "somewhere")]
    [InlineData("--cluster", "dev", "--silo-port", "70000")]
    public void Bad_cluster_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out string error));
        Assert.NotEmpty(error);
    }
}
