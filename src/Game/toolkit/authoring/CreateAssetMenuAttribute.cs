namespace Quorvel.authoring;

/// <summary>
/// The asset-creation entry of an asset type: the menu path a designer may name instead of the
/// type, and the file name a new asset gets when only a folder is given.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAssetMenuAttribute(string menuName, string fileName) : Attribute
{
    public string MenuName { get; } = menuName;
    public string FileName { get; } = fileName;
}
