using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brimblewood.Engine.Core;

/// <summary>
/// Deep-copies a template's object tree with every component's field values,
/// as the scene setup stored them. References to objects, components or
/// transforms inside the template are pointed at their copies; references
/// outside it (and assets such as sprites and sounds) are kept. Arrays, lists
/// and <see cref="SerializableAttribute"/> value classes are copied, so a copy
/// never shares a mutable list with its template. Fields marked
/// <see cref="NotCopiedAttribute"/> are run-time state and start fresh.
/// </summary>
internal sealed class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_structsWithReferences = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Copy(World world, SceneObject template, Transform? parent)
    {
        var copier = new TemplateCopier();
        var pairs = new List<(SceneObject Source, SceneObject Copy)>();
        var root = copier.CopyTree(world, template, parent, pairs, asTemplate: parent?.Object.IsTemplate ?? false);

        foreach (var (source, _) in pairs)
        {
            for (var i = 0; i < source.ComponentList.Count; i++)
            {
                var from = source.ComponentList[i];
                if (from.IsDestroyed)
                {
                    continue;
                }

                var to = (Component)copier._map[from];
                copier.CopyFields(from, to, typeof(Component));
                to.Enabled = from.Enabled;
            }
        }

        foreach (var (source, copy) in pairs)
        {
            foreach (var from in source.ComponentList)
            {
                if (!from.IsDestroyed)
                {
                    ((Component)copier._map[from]).OnCopied(from);
                }
            }
        }

        return root;
    }

    private SceneObject CopyTree(World world, SceneObject source, Transform? parent, List<(SceneObject, SceneObject)> pairs, bool asTemplate)
    {
        var copy = world.NewObject(source.Name, parent, asTemplate, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        pairs.Add((source, copy));

        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            // Fields are filled in once the whole tree exists, so references can point anywhere in it.
            // The constructor's field initialisers give the defaults of anything the template does not carry.
            var instance = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} cannot be copied."));
            instance.Object = copy;
            copy.ComponentList.Add(instance);
            _map[component] = instance;
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(world, child.Object, copy.Transform, pairs, asTemplate);
        }

        return copy;
    }

    private void CopyFields(object from, object to, Type stopAt)
    {
        foreach (var field in FieldsOf(from.GetType(), stopAt))
        {
            field.SetValue(to, CopyValue(field.GetValue(from)));
        }
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component or Transform:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return value;
            case Array array:
                return CopyArray(array);
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (_map.TryGetValue(value, out var done))
            {
                return done;
            }

            var list = (IList)Activator.CreateInstance(type, ((IList)value).Count)!;
            _map[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item));
            }

            return list;
        }

        if (type.IsValueType)
        {
            // Structs are copied by value already; one holding references gets them remapped.
            return HasReferenceFields(type) ? CopyStruct(value, type) : value;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            if (_map.TryGetValue(value, out var done))
            {
                return done;
            }

            var copy = RuntimeHelpers.GetUninitializedObject(type);
            _map[value] = copy;
            CopyFields(value, copy, typeof(object));
            return copy;
        }

        return value;
    }

    private Array CopyArray(Array array)
    {
        var elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1)
        {
            return (Array)array.Clone();
        }

        var copy = Array.CreateInstance(elementType, array.Length);
        if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string))
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }

        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i)), i);
        }

        return copy;
    }

    private object CopyStruct(object value, Type type)
    {
        var boxed = RuntimeHelpers.GetUninitializedObject(type);
        CopyFields(value, boxed, typeof(object));
        return boxed;
    }

    private static bool HasReferenceFields(Type type) =>
        s_structsWithReferences.GetOrAdd(type, static t => FieldsOf(t, typeof(object)).Any(f =>
            !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HasReferenceFields(f.FieldType))));

    /// <summary>The instance fields a copy carries over: all of them from the type down to <paramref name="stopAt"/>, but run-time state.</summary>
    private static FieldInfo[] FieldsOf(Type type, Type stopAt) =>
        s_fields.GetOrAdd(type, t =>
        {
            var fields = new List<FieldInfo>();
            for (var current = t; current is not null && current != stopAt && current != typeof(object); current = current.BaseType)
            {
                fields.AddRange(current
                    .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsDefined(typeof(NotCopiedAttribute), inherit: false)));
            }

            return fields.ToArray();
        });
}
