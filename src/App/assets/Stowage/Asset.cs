using System.Collections;
using AppFramework.Lua;
using Engine;

namespace Plugins.Stowage;

// A reference-counted loaded thing; a step routine can wait on it until it is done.
[NoHotfix]
public class Asset : Reference, IEnumerator
{
    internal List<GameObject?>? _requires;
    public Type assetType = typeof(object);
    public string name = "";
    public LoadState loadState = LoadState.Init;
    private string errorText = "";
    public string text = "";
    public byte[] bytes = [];
    public object? asset;

    // Called once with this asset when it is done; one added later runs at the next pump.
    public Action<Asset>? completed;

    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    public virtual void Reset() { }

    public virtual bool isDone => true;

    public virtual float progress => 1;

    public virtual string error
    {
        get => errorText;
        set => errorText = value ?? "";
    }

    protected internal virtual void Load() { }

    protected internal virtual void Unload() { }

    // Ties one reference to a scene object; the pump gives it back once the object is destroyed.
    public void Require(GameObject? holder)
    {
        _requires ??= [];
        _requires.Add(holder);
        Retain();
    }

    // One pump step: drop destroyed holders, then, once done, run the callbacks. True when done.
    internal bool Update()
    {
        UpdateRequires();
        if (!isDone)
            return false;
        if (completed is { } callbacks)
        {
            completed = null;
            try
            {
                callbacks(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return true;
    }

    private void UpdateRequires()
    {
        if (_requires is null)
            return;
        for (var i = _requires.Count - 1; i >= 0; i--)
            if (_requires[i] == null)
            {
                _requires.RemoveAt(i);
                Release();
            }
        if (_requires.Count == 0)
            _requires = null;
    }

    public override string ToString() => $"{GetType().Name} {name} (refs {refCount}, {loadState})";
}
