using Engine;

namespace vx;

public static partial class Utils
{
    public const string NewUserPath = "UI/NewUser";

    /// <summary>Opens the guide bubble for step <paramref name="id"/>, fills it once its opening has finished, and returns it.</summary>
    public static NewUserWindow OpenNewUser(int id, Action? onComplete, Image? mask)
    {
        var window = OpenUI<NewUserWindow>(NewUserPath);
        NewUserWindow.isActive = true;
        window.Show(onShown: () => window.ShowDesc(id, Language.GetCustomLang(string.Format("NewUser_{0}", id)), onComplete, true, mask));
        return window;
    }
}
