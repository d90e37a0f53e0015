using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Sets a label's text and moves an icon along to stand after it, one step per character.</summary>
public class AlignIconByText : Behaviour
{
    [SerializeField] internal Text? _tmp;
    [SerializeField] internal Transform? _icon;
    [SerializeField] internal float _offsetStart;
    [SerializeField] internal float _spaceOneText;

    public void SetText(string str)
    {
        str ??= "";
        if (_tmp != null) _tmp.text = str;
        else Log.Warning($"{name}: AlignIconByText._tmp is not set; only the icon moves.");
        if (_icon == null) return;
        var p = _icon.localPosition;
        _icon.localPosition = new Vector3(_offsetStart + _spaceOneText * str.Length, p.Y, p.Z);
    }

    public void Test() => SetText(_tmp?.text ?? "");
}
