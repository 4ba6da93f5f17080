/*
 * Copies a generic collection met while an object tree is being cloned, so that the clone gets its
 * own container instead of sharing the source's. Remap calls in here for values that are not null,
 * objects of the tree, strings or arrays, and each item goes back through Remap, so nested
 * collections are handled by recursion. The map is only read here, so it must already hold the
 * whole copied tree. On false, Remap goes on to copy the value as a record or share it.
 */
using System.Collections;
using Kiln.Core;

namespace Kiln.Templates;

public static partial class ObjectCloner
{
    /// <summary>
    /// Copies the standard generic collections item by item (remapping objects of the tree),
    /// keeping key comparers and order; false for anything else.
    /// </summary>
    private static bool TryCopyCollection(object value, Dictionary<KilnObject, KilnObject> map, out object? copy)
    {
        copy = null;
        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return false;
        }
        // Matched on the exact generic definition: a class derived from List<T> gives false here.
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (IList)value;
            var listCopy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
            {
                listCopy.Add(Remap(item, map));
            }
            copy = listCopy;
            return true;
        }
        if (value is IDictionary dict && (def == typeof(Dictionary<,>) || def == typeof(SortedDictionary<,>) || def == typeof(SortedList<,>)))
        {
            var dictCopy = (IDictionary)LikeEmpty(value);
            foreach (DictionaryEntry e in dict)
            {
                // Adding afresh hashes or sorts each entry by its remapped key, so lookups by a
                // copied object work.
                dictCopy.Add(Remap(e.Key, map)!, Remap(e.Value, map));
            }
            copy = dictCopy;
            return true;
        }
        if (def == typeof(HashSet<>) || def == typeof(SortedSet<>))
        {
            var setCopy = LikeEmpty(value);
            // Sets have no non-generic interface with an Add, hence the reflection call.
            var add = type.GetMethod("Add")!;
            var args = new object?[1];
            foreach (var item in (IEnumerable)value)
            {
                args[0] = Remap(item, map);
                add.Invoke(setCopy, args);
            }
            copy = setCopy;
            return true;
        }
        if (def == typeof(Queue<>) || def == typeof(Stack<>) || def == typeof(LinkedList<>))
        {
            // Typed to the element type so that it fits the constructor taking IEnumerable<T>.
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type.GetGenericArguments()[0]))!;
            foreach (var item in (IEnumerable)value)
            {
                items.Add(Remap(item, map));
            }
            // Pushing 1, 2, 3 enumerates as 3, 2, 1; reversed to 1, 2, 3, the copy again has 3 on
            // top.
            if (def == typeof(Stack<>))
            {
                // A stack lists its top first and is rebuilt by pushing in list order.
                ArrayList.Adapter(items).Reverse();
            }
            copy = Activator.CreateInstance(type, items)!;
            return true;
        }
        return false;
    }

    /// <summary>An empty collection of the same type that compares keys the same way.</summary>
    private static object LikeEmpty(object collection)
    {
        var type = collection.GetType();
        // Without the comparer, a case-insensitive dictionary would be copied as a case-sensitive
        // one.
        var comparer = type.GetProperty("Comparer")?.GetValue(collection);
        return comparer is null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;
    }
}
