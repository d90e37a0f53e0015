using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A data asset with an identifier written when it was authored.</summary>
public class SerializableAssetSO : DataAsset
{
    public string _guid = "";
    public string Guid => _guid;
}

/// <summary>A data asset with an authoring note.</summary>
public class DescriptionBaseSO : SerializableAssetSO
{
    public string description = "";
}
