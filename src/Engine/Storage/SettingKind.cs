namespace Engine.Storage;

/// <summary>The stored type of a setting; the number is what the store file keeps.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
