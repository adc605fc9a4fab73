/*
 * Ties a piece of behaviour or data to the scene object that owns it, and passes lookups and
 * messages on to that object. Attach stores the owner; before that, gameObject and whatever goes
 * through it throws, while name and IsLive cope without one. Subclasses hook into the life cycle
 * through the virtual On methods, as Camera and Collider do to register with the World.
 * Destruction is handed to the World's lifecycle.
 */
using System.Reflection;

namespace Engine;

public class Component : Object
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");
    public Transform transform => gameObject.transform;

    /// <summary>
    /// The name is the owner's, so renaming a component renames its object; without an owner it
    /// reads as empty and a write is dropped.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool awakened;

    internal void Attach(GameObject go) => owner = go;

    // Called once when the component comes to life (before any moment of a Behaviour subclass).
    internal virtual void OnAttached() { }

    /// <summary>
    /// Counterpart of OnAttached: a subclass that registered itself there must take itself out
    /// here.
    /// </summary>
    internal virtual void OnDetached() { }

    // Activation changes of the object (or of the enabled flag for behaviours).
    internal virtual void OnLiveChanged(bool live) { }

    internal override void DestroyNow() => World.Current.Lifecycle.DestroyComponent(this);

    internal virtual bool IsLive => owner is not null && !destroyed && owner.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    // True when the component has a method of that name taking no argument or one the value fits.
    internal bool TryInvokeMessage(string methodName, object? value)
    {
        // Goes from the most derived class down, one level at a time, so an override is met before
        // its base and private methods of base classes are found too. Stopping at Component keeps
        // its own methods out of reach of messages.
        for (var type = GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != methodName || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                object?[]? args = parameters.Length switch
                {
                    0 => [],
                    1 when Accepts(parameters[0].ParameterType, value) => [value],
                    _ => null,
                };
                if (args is null) continue;
                try
                {
                    method.Invoke(this, args);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // A method that throws still counts as a receiver: its exception is logged and
                    // the result stays true.
                    Debug.LogException(e.InnerException);
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Null fits reference types but no value type. Nothing is converted: an int does not fit a
    /// float parameter.
    /// </summary>
    private static bool Accepts(Type parameter, object? value) =>
        value is null ? !parameter.IsValueType : parameter.IsInstanceOfType(value);
}
