namespace Yumlira.Engine;

/// <summary>
/// A view subtree recipe: a function that builds the views under the given holder and returns
/// the root behaviour. The subtree is built detached and attached in one step, so its behaviours
/// wake up with every field already wired.
/// </summary>
public sealed class Template<T> where T : Behaviour
{
    readonly Func<View, T> build;

    public Template(Func<View, T> build) => this.build = build;

    public T Instantiate(View parent)
    {
        var holder = new View("holder");
        var root = build(holder);
        var rootView = root.View;
        // The built root may be the holder itself or one of its children.
        if (rootView == holder) holder.Name = typeof(T).Name;
        rootView.SetParent(parent);
        if (rootView != holder) holder.DestroyNow();
        return root;
    }
}
