using Velmarch.Platform.Memory;

namespace Velmarch.Platform.Tests.Memory;

public sealed class HeapPagesTests
{
    // A process map as Linux lists it: the program, a reserved heap range committed in parts, a library,
    // a lone anonymous mapping after it, a gap, another one, and the stack.
    private static readonly string[] Map =
    [
        "00400000-00452000 r-xp 00000000 08:02 173521                             /usr/bin/dotnet",
        "7f0000000000-7f0000400000 rw-p 00000000 00:00 0 ",
        "7f0000400000-7f0040000000 ---p 00000000 00:00 0",
        "7f0040000000-7f0040200000 rw-p 00000000 00:00 0",
        "7f0040200000-7f0040300000 r--p 00000000 08:02 42                         /usr/lib/x86_64-linux-gnu/libc.so.6",
        "7f0040300000-7f0040400000 rw-p 00000000 00:00 0",
        "7f0050000000-7f0050100000 rw-p 00000000 00:00 0",
        "not a mapping line",
        "7ffd00000000-7ffd00021000 rw-p 00000000 00:00 0                          [stack]",
    ];

    [Theory]
    [InlineData(0x7f0000000010UL, 0x7f0000000000UL, 0x7f0040200000UL)] // first part: the whole reserved run
    [InlineData(0x7f0010000000UL, 0x7f0000000000UL, 0x7f0040200000UL)] // reserved, not yet committed
    [InlineData(0x7f00401fffffUL, 0x7f0000000000UL, 0x7f0040200000UL)] // last byte before the library
    [InlineData(0x7f0040300000UL, 0x7f0040300000UL, 0x7f0040400000UL)] // after the library, before a gap
    [InlineData(0x7f0050000800UL, 0x7f0050000000UL, 0x7f0050100000UL)] // after the gap, alone
    public void FindsTheRunOfAdjacentAnonymousMappings(ulong at, ulong start, ulong end)
    {
        Assert.True(HeapPages.FindRange(Map, at, out var s, out var e));
        Assert.Equal((start, end), (s, e));
    }

    [Theory]
    [InlineData(0x00400100UL)] // the program's file
    [InlineData(0x7f0040250000UL)] // a library
    [InlineData(0x7ffd00001000UL)] // the stack is named, so it is not taken for heap
    [InlineData(0x7f0045000000UL)] // in no mapping
    public void RefusesAddressesOutsideAnonymousMappings(ulong at)
    {
        Assert.False(HeapPages.FindRange(Map, at, out _, out _));
    }
}
