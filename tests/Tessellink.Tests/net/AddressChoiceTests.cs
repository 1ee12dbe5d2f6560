/*
 * Checks how NetSocket picks one address from a resolved list: the first IPv6 address if there is
 * one, otherwise the last IPv4, and null for an empty list.
 */
using System.Net;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public class AddressChoiceTests
{
    [Theory]
    [InlineData(new[] { "10.0.0.1", "::1", "10.0.0.2" }, "::1")]
    [InlineData(new[] { "10.0.0.1", "10.0.0.2" }, "10.0.0.2")]
    [InlineData(new[] { "fe80::1", "::1" }, "fe80::1")]
    [InlineData(new string[0], null)]
    public void The_first_ipv6_address_wins_else_the_last_ipv4(string[] addresses, string? chosen) =>
        Assert.Equal(chosen, NetSocket.ChooseAddress(addresses.Select(IPAddress.Parse))?.ToString());
}
