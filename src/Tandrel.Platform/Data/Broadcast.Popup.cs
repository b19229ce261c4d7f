using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

public static partial class Broadcast
{
    /// <summary>
    /// Popup notices: the latest notice of each popup key ({ "action": "show" or "hide", "payload": … }).
    /// Listeners hear the whole payload and { "key": the key just set }.
    /// </summary>
    public static class Popup
    {
        /// <summary>Every key's latest notice.</summary>
        public static JObject Payload => StoreState.Current.PopupPayload;

        /// <summary>The key set last ("" before the first notice).</summary>
        public static string currentKey => StoreState.Current.PopupCurrentKey;

        public static event Action<JObject, JObject>? Updated
        {
            add => StoreState.Current.PopupUpdated.Add(value);
            remove => StoreState.Current.PopupUpdated.Remove(value);
        }

        /// <summary>Removes every listener of <see cref="Updated"/>.</summary>
        public static void Init() => StoreState.Current.PopupUpdated.Clear();

        public static void Set(string key, JObject notice)
        {
            var state = StoreState.Current;
            state.PopupCurrentKey = key;
            state.PopupPayload[key] = notice;
            var payload = state.PopupPayload;
            var args = new JObject { ["key"] = key };
            state.PopupUpdated.Raise(listener => listener(payload, args));
        }
    }
}
