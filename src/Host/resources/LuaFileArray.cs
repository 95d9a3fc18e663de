using Engine.Content.Assets;

namespace Host.Resources;

/// <summary>The script modules the content ships under one key; every one labelled "luascript" fills the script cache.</summary>
public sealed class LuaFileArray : DataObject
{
    public LuaFile[] fileArray = [];

    /// <summary>
    /// A list of the form content builds wrote before script lists were data objects: records of
    /// key and source in a plain data asset.
    /// </summary>
    public static LuaFileArray FromRecords(DataAsset records) =>
        new() { Name = records.Name, fileArray = [.. records.As<LuaFile>()] };
}
