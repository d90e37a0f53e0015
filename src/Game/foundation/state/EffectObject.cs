using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>One line of the effect list: which template to prepare for a type, and how many copies.</summary>
[Serializable]
public class EffectObject
{
    /// <summary>Only there to make the list readable; follows <see cref="Type"/>.</summary>
    public string Name = "";
    public TypeEffect Type;
    public GameObject? Obj;
    public int CountInit;

    public EffectObject() { }

    public EffectObject(TypeEffect type, GameObject obj, int countInit)
    {
        Name = type.ToString();
        Type = type;
        Obj = obj;
        CountInit = countInit;
    }
}
