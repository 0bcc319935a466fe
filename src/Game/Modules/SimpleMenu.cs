namespace Game.Modules;

/// <summary>A dialog that is shown and hidden as it is: no set-up of its own.</summary>
public abstract class SimpleMenu<T> : Dialog<T> where T : SimpleMenu<T>
{
    public static T Show() => Open();

    public static void Hide() => Close();
}
