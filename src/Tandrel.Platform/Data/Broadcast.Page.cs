using Newtonsoft.Json.Linq;
using Platform.Store;

namespace Platform.Data;

/// <summary>The store's two broadcast channels: which page shows, and popup notices.</summary>
public static partial class Broadcast
{
    /// <summary>Which store page shows: { "page": name } after a change ({ "msg": "" } before the first).</summary>
    public static class Page
    {
        public const string Main = "Main";
        public const string Login = "Login";
        public const string My = "My";
        public const string PersonalCenter = "PersonalCenter";
        public const string Category = "Category";

        /// <summary>The last payload; setting it raises <see cref="Updated"/>.</summary>
        public static JObject Payload { get => StoreState.Current.Page.Value; set => StoreState.Current.Page.Set(value); }

        public static event Action<JObject>? Updated
        {
            add => StoreState.Current.Page.Listeners.Add(value);
            remove => StoreState.Current.Page.Listeners.Remove(value);
        }

        /// <summary>Removes every listener of <see cref="Updated"/>.</summary>
        public static void Init() => StoreState.Current.Page.Listeners.Clear();

        /// <summary>
        /// Shows a page; the user's pages ("My", "PersonalCenter") need a user, else "Login" shows. A page
        /// asked for while this one still waited for the user wins: the earlier one is not shown after it.
        /// </summary>
        public static async Task SetPage(string page)
        {
            var state = StoreState.Current;
            var asked = ++state.PageRequests;
            if (page is My or PersonalCenter && await Me.GetMe() == null)
                page = Login;
            if (asked != state.PageRequests)
                return;
            Payload = new JObject { ["page"] = page };
        }
    }
}
