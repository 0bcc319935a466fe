#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>
/// Keeps the open dialogs in opening order and stacks each newly opened one above everything open;
/// makes dialogs from its templates, one per dialog type. It also holds a small stack of menus, which
/// a dialog covers when it opens. The back key, when it is released, goes to the top dialog, else to
/// the top menu.
/// </summary>
public class MenuManager : Behaviour
{
    /// <summary>The drawing order of a dialog that stands above everything.</summary>
    public const int TopOverAllOrder = 30000;

    static MenuManager instance;

    static MenuManager() => EngineStatics.RegisterReset(() => instance = null);

    public static MenuManager Instance => instance.IsAlive() ? instance : null;

    /// <summary>The templates of the dialogs, one per dialog type.</summary>
    public Dictionary<Type, Prefab> dialogPrefabs = new();
    /// <summary>The open dialogs, in the order they were opened.</summary>
    public readonly List<Dialog> dialogs = new();

    public Dialog mainMenu;
    public List<Prefab> menuPrefabs = new();
    public readonly List<Dialog> menuStack = new();
    public bool isDontDestroyOnLoad = true;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        if (isDontDestroyOnLoad) DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (mainMenu != null) OpenMenu(mainMenu);
    }

    public override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape)) return;
        var top = TopDialog ?? TopMenu;
        top?.OnBackPressed();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Dialog TopDialog => dialogs.Count > 0 ? dialogs[^1] : null;
    public Dialog TopMenu => menuStack.Count > 0 ? menuStack[^1] : null;

    /// <summary>Registers the template of the dialog type <typeparamref name="T"/>.</summary>
    public void AddDialogPrefab<T>(Prefab template) where T : Dialog => dialogPrefabs[typeof(T)] = template;

    /// <summary>Makes the dialog <typeparamref name="T"/> from its template, under this object; null without a template.</summary>
    public T CreateDialog<T>() where T : Dialog
    {
        if (!dialogPrefabs.TryGetValue(typeof(T), out var template) || template == null) return null;
        var made = template.Instantiate(transform);
        var dialog = made.GetComponent<T>();
        if (dialog == null)
        {
            Engine.Log.Error($"The template '{template.name}' holds no {typeof(T).Name}.");
            Destroy(made);
        }
        return dialog;
    }

    /// <summary>Puts <paramref name="dialog"/> on top of the open dialogs and the top menu.</summary>
    public void OpenDialog(Dialog dialog)
    {
        var canvas = dialog?.DialogCanvas;
        if (canvas == null) return;
        int highest = 0;
        foreach (var open in dialogs)
        {
            var c = open.IsAlive() ? open.DialogCanvas : null;
            if (c != null && c != canvas) highest = Math.Max(highest, c.sortingOrder);
        }
        highest = Math.Max(highest, canvas.sortingOrder);
        var menuCanvas = TopMenu.IsAlive() ? TopMenu.DialogCanvas : null;
        if (menuCanvas != null) highest = Math.Max(highest, menuCanvas.sortingOrder);
        canvas.sortingOrder = highest + 1;
        if (!dialogs.Contains(dialog)) dialogs.Add(dialog);
        if (TopMenu.IsAlive()) TopMenu.OnCoveredByDialog();
        dialog.OnDialogBecameVisible();
    }

    /// <summary>Takes <paramref name="dialog"/> off the list of open dialogs.</summary>
    public void RemoveDialog(Dialog dialog) => dialogs.Remove(dialog);

    public void OpenMenu(Dialog menu)
    {
        if (menu == null) return;
        menu.gameObject.SetActive(true);
        menuStack.Remove(menu);
        menuStack.Add(menu);
        menu.OnDialogBecameVisible();
    }

    public void CloseMenu(Dialog menu)
    {
        if (menu == null || !menuStack.Remove(menu)) return;
        menu.gameObject.SetActive(false);
        if (TopMenu.IsAlive()) TopMenu.OnDialogBecameVisible();
    }

    public void CloseTopMenu() => CloseMenu(TopMenu);
}
