using System;
using System.Collections;
using System.Collections.Generic;

namespace Velmora.Collections
{
    /// <summary>
    /// An insertion-ordered map that forgets its oldest entries. <see cref="Add(TKey, TValue)"/> moves a
    /// key to the newest place and trims the oldest entry as soon as the count reaches <see cref="Limit"/>,
    /// so a map filled through Add holds at most Limit − 1 entries. Only lookups, Add, Remove and Clear
    /// are supported; enumeration and the key and value collections throw.
    /// </summary>
    public sealed class LimitedSizeDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
    {
        private readonly Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>> _index;
        private readonly LinkedList<KeyValuePair<TKey, TValue>> _inner = new LinkedList<KeyValuePair<TKey, TValue>>();

        public LimitedSizeDictionary(int limit)
        {
            Limit = limit;
            _index = new Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>>();
        }

        public int Limit { get; }

        /// <summary>The stored value, or the default value (none) when the key is absent.</summary>
        public TValue this[TKey key]
        {
            get => _index.TryGetValue(key, out var node) ? node.Value.Value : default!;
            set
            {
                if (_index.TryGetValue(key, out var node)) node.Value = new KeyValuePair<TKey, TValue>(key, value);
                else _index[key] = _inner.AddLast(new KeyValuePair<TKey, TValue>(key, value));
            }
        }

        public bool ContainsKey(TKey key) => _index.ContainsKey(key);

        public void Add(TKey key, TValue value)
        {
            Remove(key);
            _index[key] = _inner.AddLast(new KeyValuePair<TKey, TValue>(key, value));
            if (_inner.Count >= Limit && _inner.First != null)
            {
                _index.Remove(_inner.First.Value.Key);
                _inner.RemoveFirst();
            }
        }

        public bool Remove(TKey key)
        {
            if (!_index.Remove(key, out var node)) return false;
            _inner.Remove(node);
            return true;
        }

        public int Count => _inner.Count;

        public bool IsReadOnly => false;

        public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

        public void Clear()
        {
            _index.Clear();
            _inner.Clear();
        }

        public ICollection<TKey> Keys => throw Unsupported();

        public ICollection<TValue> Values => throw Unsupported();

        public bool TryGetValue(TKey key, out TValue value) => throw Unsupported();

        public bool Contains(KeyValuePair<TKey, TValue> item) => throw Unsupported();

        public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => throw Unsupported();

        public bool Remove(KeyValuePair<TKey, TValue> item) => throw Unsupported();

        public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => throw Unsupported();

        IEnumerator IEnumerable.GetEnumerator() => throw Unsupported();

        private static NotSupportedException Unsupported() => new NotSupportedException("LimitedSizeDictionary supports lookups, Add, Remove and Clear only.");
    }
}
