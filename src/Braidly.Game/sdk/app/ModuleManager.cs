namespace Braidly.Game
{
    /// <summary>The module registry: the eight SDK modules, created in their fixed order.</summary>
    public class ModuleManager
    {
        /// <summary>The module classes in creation (and result delivery) order.</summary>
        public static readonly IReadOnlyList<Type> ModuleOrder = new[]
        {
            typeof(GFW_Advert), typeof(GFW_GameItemMgr), typeof(GFW_GameWEBMgr), typeof(GFW_Login),
            typeof(GFW_Pay), typeof(GFW_Redpack), typeof(GFW_Report), typeof(GFW_SwitchKey),
        };

        readonly List<BaseModule> _moduleList = new List<BaseModule>();

        public ModuleManager()
        {
            foreach (Type type in ModuleOrder) _moduleList.Add((BaseModule)Activator.CreateInstance(type)!);
        }

        public IReadOnlyList<BaseModule> Modules => _moduleList;

        public void OnInit()
        {
            foreach (var module in _moduleList) module.OnInit();
        }

        /// <summary>The registered instance whose class is exactly <typeparamref name="T"/>; every class of <see cref="ModuleOrder"/> has one.</summary>
        public T Module<T>() where T : BaseModule
        {
            foreach (var module in _moduleList)
                if (module.GetType() == typeof(T)) return (T)module;
            throw new InvalidOperationException(typeof(T).Name + " is not a registered SDK module");
        }
    }
}
