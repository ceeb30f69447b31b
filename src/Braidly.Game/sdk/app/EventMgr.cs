/*
 * Keeps one multicast delegate per event in a dictionary and runs it when the event is dispatched.
 * Adding goes through CheckAdding, which creates the slot and compares shapes, then Append, which
 * combines the delegates; the one-time variants take the same two steps with a wrapper that
 * removes itself. Removing throws for an unknown event, an empty slot or another shape, whereas
 * dispatching in those cases does nothing. The first callback put in an empty slot fixes its shape
 * until the slot is empty again.
 */
namespace Braidly.Game
{
    /// <summary>
    /// The SDK's publish/subscribe hub. Each event has one listener slot holding callbacks of one shape;
    /// a listener of another shape is refused with <see cref="ListenerException"/>. Main thread only.
    /// </summary>
    public class EventMgr
    {
        /// <summary>
        /// A missing key means nobody has listened yet; a null value means the slot exists but
        /// holds no callbacks. Remove reports the two cases with different messages.
        /// </summary>
        readonly Dictionary<CustomEvent, Delegate?> myEventCallback = new Dictionary<CustomEvent, Delegate?>();

        public static EventMgr Ins => GameSession.Current.EventMgr ??= new EventMgr();

        public void AddEventListener(CustomEvent eventType, Callback handle) => Add(eventType, handle);
        public void AddEventListener<T>(CustomEvent eventType, Callback<T> handle) => Add(eventType, handle);
        public void AddEventListener<T, U>(CustomEvent eventType, Callback<T, U> handle) => Add(eventType, handle);

        public void OnceEventListener(CustomEvent eventType, Callback handle)
        {
            CheckAdding(eventType, handle);
            // The slot holds this wrapper, not handle, so RemoveEventListener called with handle
            // does not take it out. The wrapper can remove itself because delegates made from the
            // same closure and method compare equal.
            void Wrapper()
            {
                handle();
                RemoveEventListener(eventType, Wrapper);
            }
            Append(eventType, (Callback)Wrapper);
        }

        public void OnceEventListener<T>(CustomEvent eventType, Callback<T> handle)
        {
            // Checking handle is enough, since the wrapper has the same delegate type.
            CheckAdding(eventType, handle);
            void Wrapper(T arg)
            {
                handle(arg);
                RemoveEventListener<T>(eventType, Wrapper);
            }
            Append(eventType, (Callback<T>)Wrapper);
        }

        public void OnceEventListener<T, U>(CustomEvent eventType, Callback<T, U> handle)
        {
            CheckAdding(eventType, handle);
            void Wrapper(T arg1, U arg2)
            {
                handle(arg1, arg2);
                RemoveEventListener<T, U>(eventType, Wrapper);
            }
            Append(eventType, (Callback<T, U>)Wrapper);
        }

        public void RemoveEventListener(CustomEvent eventType, Callback handler) => Remove(eventType, handler);
        public void RemoveEventListener<T>(CustomEvent eventType, Callback<T> handler) => Remove(eventType, handler);
        public void RemoveEventListener<T, U>(CustomEvent eventType, Callback<T, U> handler) => Remove(eventType, handler);

        public void RemoveAllListener(CustomEvent eventType)
        {
            // The key stays, so a later add of any shape is accepted.
            if (myEventCallback.ContainsKey(eventType)) myEventCallback[eventType] = null;
        }

        public void DispachEvent(CustomEvent eventType)
        {
            // Delegates are immutable, so callbacks added or removed during this call only count
            // from the next dispatch. They run in the order added, and an exception from one skips
            // the rest.
            if (myEventCallback.TryGetValue(eventType, out var slot) && slot is Callback callback) callback();
        }

        public void DispachEvent<T>(CustomEvent eventType, T arg1)
        {
            // T must match exactly: a Callback<object> slot is not called by a dispatch whose T is
            // string, because Callback<T> declares no variance.
            if (myEventCallback.TryGetValue(eventType, out var slot) && slot is Callback<T> callback) callback(arg1);
        }

        public void DispachEvent<T, U>(CustomEvent eventType, T arg1, U arg2)
        {
            if (myEventCallback.TryGetValue(eventType, out var slot) && slot is Callback<T, U> callback) callback(arg1, arg2);
        }

        /// <summary>How many callbacks the slot of <paramref name="eventType"/> holds now (0 for an event never listened to).</summary>
        public int ListenerCount(CustomEvent eventType) =>
            myEventCallback.TryGetValue(eventType, out var slot) ? slot?.GetInvocationList().Length ?? 0 : 0;

        void Add(CustomEvent eventType, Delegate handle)
        {
            CheckAdding(eventType, handle);
            Append(eventType, handle);
        }

        void Append(CustomEvent eventType, Delegate handle)
        {
            // The indexer read throws when the key is missing, so CheckAdding must run first.
            // Combining with null yields handle alone, and adding the same callback twice makes it
            // run twice.
            myEventCallback[eventType] = Delegate.Combine(myEventCallback[eventType], handle);
        }

        void CheckAdding(CustomEvent eventType, Delegate handle)
        {
            if (!myEventCallback.TryGetValue(eventType, out var slot))
            {
                myEventCallback.Add(eventType, null);
                return;
            }
            if (slot == null || slot.GetType() == handle.GetType()) return;
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, ShapeName(slot), ShapeName(handle)));
        }

        void Remove(CustomEvent eventType, Delegate handler)
        {
            if (!myEventCallback.TryGetValue(eventType, out var slot))
                throw new ListenerException(string.Format(
                    "Attempting to remove listener for type \"{0}\" but Messenger doesn't know about this event type.", eventType));
            if (slot == null)
                throw new ListenerException(string.Format(
                    "Attempting to remove listener with for event type \"{0}\" but current listener is null.", eventType));
            if (slot.GetType() != handler.GetType())
                throw new ListenerException(string.Format(
                    "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                    eventType, ShapeName(slot), ShapeName(handler)));
            // Takes out the last matching entry only, leaves the slot unchanged when none matches,
            // and gives null once the last callback is gone.
            myEventCallback[eventType] = Delegate.Remove(slot, handler);
        }

        /// <summary>"Callback", "Callback&lt;String&gt;", "Callback&lt;Int32, String&gt;".</summary>
        static string ShapeName(Delegate callback)
        {
            var type = callback.GetType();
            if (!type.IsGenericType) return type.Name;
            // Callback<int, string> has the runtime name Callback`2, which is cut at the backtick
            // to Callback before Int32 and String are appended.
            string name = type.Name.Substring(0, type.Name.IndexOf('`'));
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
        }

    }
}
