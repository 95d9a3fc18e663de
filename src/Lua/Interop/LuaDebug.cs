/*
 * Mirrors the native record so that Lua can fill it through a pointer, which requires the same
 * field order and sizes as in lua54.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Lua.Interop;

/// <summary>The C API's <c>lua_Debug</c> record: a frame or function as <c>lua_getstack</c> and <c>lua_getinfo</c> describe it.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct LuaDebug
{
    /// <summary>
    /// Must equal the library's own size, or CallInfo would sit at a wrong offset.
    /// </summary>
    public const int IdSize = 60;

    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public nuint SourceLength;
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte Upvalues;
    public byte Parameters;
    public byte IsVararg;
    public byte IsTailCall;
    public ushort FirstTransferred;
    public ushort Transferred;
    public fixed byte ShortSource[IdSize];
    public IntPtr CallInfo;

    public readonly string? NameText => Text(Name);

    public readonly string? NameWhatText => Text(NameWhat);

    public readonly string? WhatText => Text(What);

    /// <summary>
    /// Uses the stored length, since a source may contain zero bytes that would end Text early.
    /// </summary>
    public readonly string? SourceText => Source == null ? null : Encoding.UTF8.GetString(Source, checked((int)SourceLength));

    private static string? Text(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((IntPtr)p);
}
