/*
 * Copies a scene tree in two passes that share two maps, from each template object and component
 * to its copy. CopyTree goes parent first, building the copies and filling the maps; Repoint then
 * swaps references in each copied component for the mapped copies. The maps must be complete
 * before the second pass, because a field may point to a part of the tree that is copied later.
 * The fields to check are found by reflection and cached per component type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Eggbloom.Platform;

/// <summary>
/// Deep-copies a template: every object and component of the tree, with fields that point into
/// the template (objects, components, arrays of them, button bindings) re-pointed to the copy.
/// Arrays and lists get fresh copies, so a copy's entries are its own.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Clone(SceneObject template)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(template, null, objects, components);
        foreach (var c in components.Values)
        {
            Repoint(c, objects, components);
        }

        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var dst = new SceneObject(src.Name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            Active = src.Active,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        parent?.AddChildRaw(dst, parent.ChildCount);
        objects[src] = dst;
        foreach (var c in src.Components)
        {
            var cc = c.CloneInto();
            cc.Object = null!;
            if (cc is Behaviour b)
            {
                // Running sequences stay owned by the template's behaviour and lower only its
                // count when they end, so a count carried over here would never come back down.
                b.Created = false;
                b.Begun = false;
                b.RunningSequences = 0;
            }

            components[c] = cc;
            dst.Add(cc);
        }

        foreach (var child in src.Children)
        {
            CopyTree(child, dst, objects, components);
        }

        return dst;
    }

    private static void Repoint(Component c, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        // A delegate's target is fixed, so a new delegate with the same type and method is bound
        // to the copied component. A handler on a static method, a closure or a component outside
        // the template stays as it is.
        if (c is UiButton { Handler: { Target: Component target } handler } button && components.TryGetValue(target, out var newTarget))
        {
            button.Handler = Delegate.CreateDelegate(handler.GetType(), newTarget, handler.Method);
        }

        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            // Null, or a reference to something outside the template, matches no case and the
            // field is left alone.
            switch (value)
            {
                case SceneObject o when objects.TryGetValue(o, out var no):
                    f.SetValue(c, no);
                    break;
                case Component k when components.TryGetValue(k, out var nk):
                    f.SetValue(c, nk);
                    break;
                case Array arr:
                    // The copy gets its own array, so changing an entry never reaches the template.
                    var copy = (Array)arr.Clone();
                    // Clone has already copied value-type entries, and the single-index SetValue
                    // below works only on one-dimensional arrays. With one entry inside the
                    // template, [child, null, outsider] becomes [copy of child, null, outsider].
                    var holdsReferences = copy.Rank == 1 && !copy.GetType().GetElementType()!.IsValueType;
                    for (var i = 0; holdsReferences && i < copy.Length; i++)
                    {
                        copy.SetValue(Repointed(copy.GetValue(i), objects, components), i);
                    }

                    f.SetValue(c, copy);
                    break;
                case IList list when f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(f.FieldType, list)!;
                    var listHoldsReferences = !f.FieldType.GetGenericArguments()[0].IsValueType;
                    for (var i = 0; listHoldsReferences && i < listCopy.Count; i++)
                    {
                        listCopy[i] = Repointed(listCopy[i], objects, components);
                    }

                    f.SetValue(c, listCopy);
                    break;
            }
        }
    }

    private static object? Repointed(object? item, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components) => item switch
    {
        SceneObject o when objects.TryGetValue(o, out var n) => n,
        Component k when components.TryGetValue(k, out var n) => n,
        _ => item,
    };

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type omits the private fields of its base classes, so each level
        // is asked for its own. For B : A : Component that gives B's fields, then A's; Component's
        // own fields are left out.
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // The declared type decides, not the value: a field declared as object or an
                // interface is skipped even when it holds a component.
                if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) || ft.IsArray ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}
