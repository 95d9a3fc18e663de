/*
 * Covers the table that maps a protocol id to its record type and handlers, and the address
 * helpers of NetClient. Dispatching hands the entry's one protoBuf record to the handlers in the
 * order they were added, so the record is filled before DispatchDelegate is called.
 */
using Host.Net;

namespace Host.Tests.Net;

public sealed class ProtocolMappingTests
{
    [Fact]
    public void HandlersAreKeptOnceInOrderAndCalledWithThePrototypeRecord()
    {
        var mapping = new ProtocolMapping();
        var calls = new List<string>();
        ProtocolHandler first = r => calls.Add("first " + ((Move)r).Steps);
        ProtocolHandler second = _ => calls.Add("second");

        mapping.AddProtocolHandler(12, first, typeof(Move));
        mapping.AddProtocolHandler(12, second, typeof(Move));
        // Adding the same delegate again must change nothing, or "first" would run twice.
        mapping.AddProtocolHandler(12, first, typeof(Move));
        var info = mapping.GetProcessInfo(12)!;
        // A null handler is ignored and leaves the list at two entries.
        info.AddHandler(null);
        ((Move)info.protoBuf).Steps = 3;
        info.DispatchDelegate();

        Assert.Equal(["first 3", "second"], calls);
        Assert.Equal([first, second], info.handlerList);
        Assert.Null(mapping.GetProcessInfo(13));
    }

    [Fact]
    public void ASecondEntryUnderOneIdAndANonRecordTypeAreRefused()
    {
        var mapping = new ProtocolMapping();
        mapping.AddProcessInfo(new ProcessInfo(5, typeof(Move)));
        Assert.Throws<ArgumentException>(() => mapping.AddProcessInfo(new ProcessInfo(5, typeof(Move))));
        // The record type must derive from KProtoBuf, as Move does and string doesn't.
        Assert.Throws<ArgumentException>(() => new ProcessInfo(6, typeof(string)));
    }

    [Theory]
    [InlineData("10.0.0.1", true)]
    [InlineData("host 192.168.1.20:80", true)]
    [InlineData("game.example", false)]
    [InlineData("1.2.3", false)]
    public void IsIPAddressFindsADottedQuadAnywhereInTheText(string text, bool expected) =>
        Assert.Equal(expected, NetClient.IsIPAddress(text));

    [Fact]
    public void AddressHelpersKeepIPv4AndResolveTheAskedFamily()
    {
        NetClient.GetIPType("game.example", out var host, out var family);
        Assert.Equal(("game.example", System.Net.Sockets.AddressFamily.InterNetwork), (host, family));
        Assert.Equal("127.0.0.1", NetClient.GetIPAddress("127.0.0.1", ADDRESSFAM.IPv4));
        Assert.Equal(string.Empty, NetClient.GetIPAddress("127.0.0.1", ADDRESSFAM.IPv6) ?? string.Empty);
        Assert.Null(NetClient.GetIPAddress(string.Empty, ADDRESSFAM.IPv4));
    }

    private sealed class Move : KProtoBuf
    {
        public int Steps { get; set; }
    }
}
