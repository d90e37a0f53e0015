/*
 * Start launches one endless coroutine that writes the entry at _id to the Text found in Awake,
 * advances _id with wrap-around and waits.
 */
using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Shows a list of texts in turn, one every interval, starting again after the last.</summary>
public class TextAnim : Behaviour
{
    [SerializeField] internal List<string> _contents = new();
    [SerializeField] internal float _timeInterval;
    [SerializeField] internal Text? _tmp;
    [SerializeField] internal int _id;

    protected override void Awake() => _tmp = GetComponent<Text>();

    protected override void Start()
    {
        if (_contents == null || _contents.Count == 0) { Log.Warning($"{name}: TextAnim has no texts to show."); return; }
        StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        var wait = new WaitForSeconds(_timeInterval);
        while (true)
        {
            // The serialized _id picks the first text; a value outside the list starts at 0.
            if (_id < 0 || _id >= _contents.Count) _id = 0;
            if (_tmp != null) _tmp.text = _contents[_id];
            _id += 1;
            if (_id >= _contents.Count) _id = 0;
            // With an interval of zero or less, null waits one frame, so the loop still yields.
            yield return _timeInterval > 0f ? wait : null;
        }
    }
}
