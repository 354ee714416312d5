/*
 * Gives a draw callback a scene object of its own, whose behaviour invokes it on each OnGUI call.
 * Named drawers are registered in a dictionary held through EngineLocal, and a name is free again
 * only after Destroy. Callers construct a drawer, pass the callback to SetOnGUI and later call
 * Destroy.
 */
using Platform.Core;
using Platform.Gui;
using Platform.Scene;

namespace com.orvane.sdk.Internal;

internal static partial class Debugging
{
    /// <summary>A named overlay drawn by the immediate-mode GUI; at most one per identifier.</summary>
    internal sealed class OnGUIDrawer
    {
        private sealed class State
        {
            public readonly Dictionary<string, OnGUIDrawer> GuiDrawers = new(StringComparer.Ordinal);
        }

        private static Dictionary<string, OnGUIDrawer> _guiDrawers => EngineLocal<State>.Value.GuiDrawers;

        public readonly string identifier;
        /// <summary>
        /// Null when the name was already taken; SetOnGUI then does nothing and Destroy touches no
        /// scene object.
        /// </summary>
        private readonly OnGUIDrawerBehaviour? _behaviourInstance;

        public OnGUIDrawer(string customIdentifier)
        {
            identifier = customIdentifier;
            if (_guiDrawers.ContainsKey(customIdentifier))
            {
                OrvaneSDK.LogError("Debugging", "OnGuiDrawer already Instantiated! " + customIdentifier);
                return;
            }
            _guiDrawers[customIdentifier] = this;
            var o = new SceneObject("~OnGUIDrawer#" + customIdentifier);
            World.Current.DontDestroyOnLoad(o);
            _behaviourInstance = o.AddComponent<OnGUIDrawerBehaviour>();
        }

        /// <summary>
        /// An unnamed drawer is not registered, so several can exist, and it is not marked to
        /// survive a scene load.
        /// </summary>
        public OnGUIDrawer()
        {
            identifier = "";
            var o = new SceneObject("~OnGUIDrawer");
            _behaviourInstance = o.AddComponent<OnGUIDrawerBehaviour>();
        }

        internal SceneObject? SceneObject => _behaviourInstance?.sceneObject;

        internal static bool Exists(string id) => _guiDrawers.ContainsKey(id);

        public void SetOnGUI(Action action)
        {
            if (_behaviourInstance is not null) _behaviourInstance.OnGUIAction = action;
        }

        public void Destroy()
        {
            // The identity check keeps a refused duplicate from unregistering the drawer that
            // holds the name.
            if (_guiDrawers.TryGetValue(identifier, out var d) && ReferenceEquals(d, this)) _guiDrawers.Remove(identifier);
            if (_behaviourInstance is null || !World.IsAlive(_behaviourInstance)) return;
            var o = _behaviourInstance.sceneObject;
            // Deactivated first so that drawing stops now, whenever the destruction itself takes
            // effect.
            o.SetActive(false);
            o.world.Destroy(o);
        }

        internal sealed class OnGUIDrawerBehaviour : GuiBehaviour
        {
            public Action? OnGUIAction;

            public override void OnGUI() => OnGUIAction?.Invoke();
        }
    }
}
