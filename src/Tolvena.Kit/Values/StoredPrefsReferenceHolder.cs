/*
 * Lets content read, write and delete one preference entry, chosen by a key that is itself a
 * reference. Reads and deletion go through Holds, which treats reserved keys as absent, and the
 * getters then fall back to the default holder. Writes go through the AddData overloads to Store,
 * where Open refuses reserved keys and logs a warning. The variable type decides which getter of a
 * source holder is used when its value is stored.
 */
namespace Tolvena.Kit;

/// <summary>
/// One key of the preference store the app also uses. The app's own secrets are out of content's reach:
/// under <see cref="ReservedKeys"/> the store reads as empty and takes no writes.
/// </summary>
public class StoredPrefsReferenceHolder : ModuleValueHolder
{
    /// <summary>Keys that hold the app's session and push registration.</summary>
    public static readonly IReadOnlySet<string> ReservedKeys = new HashSet<string>(StringComparer.Ordinal) { "access_token", "push_token" };

    public VariableTypes storedPrefsVariableType;
    public StringReference keyStringValueHolder = new();
    public ModuleValueHolder? defaultValueHolder;
    public ModuleValueHolder? moduleValueHolder;
    public bool autoValidate = true;
    public PersistentEvent onContainsKey = new();
    public PersistentEvent onNoSavedKey = new();

    /// <summary>
    /// A missing key becomes an empty string, so the lookups below get a string and not null.
    /// </summary>
    string Key => keyStringValueHolder.GetValue ?? "";

    bool Open(string key)
    {
        if (!ReservedKeys.Contains(key))
            return true;
        Log.Warning($"Content may not use the preference key \"{key}\"");
        return false;
    }

    /// <summary>
    /// The silent counterpart of Open, used on the read paths so that reading a reserved key logs
    /// no warning.
    /// </summary>
    bool Holds(string key) => !ReservedKeys.Contains(key) && Preferences.HasKey(key);

    protected override void OnCreated()
    {
        if (autoValidate)
            AddData(moduleValueHolder!);
    }

    /// <summary>
    /// Tells whether the key is stored, not whether a stored value is true.
    /// </summary>
    public override bool GetBoolean => Holds(Key);

    public override int GetInt
    {
        get
        {
            var key = Key;
            // The default holder is asked only when the key is not held. With no stored value and
            // a default of 5 the result is 5, and without a default holder it is 0.
            return Holds(key) ? Preferences.GetInt(key) : defaultValueHolder.OrNone()?.GetInt ?? 0;
        }
    }

    public override float GetFloat
    {
        get
        {
            var key = Key;
            return Holds(key) ? Preferences.GetFloat(key) : defaultValueHolder.OrNone()?.GetFloat ?? 0;
        }
    }

    public override string? GetString
    {
        get
        {
            var key = Key;
            return Holds(key) ? Preferences.GetString(key) : defaultValueHolder.OrNone()?.GetString ?? "";
        }
    }

    public void AddData(int value) => Store(key => Preferences.SetInt(key, value));

    public void AddData(float value) => Store(key => Preferences.SetFloat(key, value));

    public void AddData(string value) => Store(key => Preferences.SetString(key, value ?? ""));

    public void AddData(StringReference reference)
    {
        if (reference is not null)
            AddData(reference.GetValue!);
    }

    public void AddData(ModuleValueHolder holder)
    {
        if (!holder.Exists())
            return;
        // Only these three types are written. With any other type selected the call stores
        // nothing.
        switch (storedPrefsVariableType)
        {
            case VariableTypes.Integer:
                AddData(holder.GetInt);
                break;
            case VariableTypes.Float:
                AddData(holder.GetFloat);
                break;
            case VariableTypes.String:
                AddData(holder.GetString!);
                break;
        }
    }

    public void AddData(EventArgumentHolder argument) => AddData(argument?.ValueHolder!);

    /// <summary>Stores the module value only when the key is not stored yet.</summary>
    public void Validate()
    {
        var key = Key;
        // An empty key is skipped here. A reserved key counts as not held, so it goes on to Store
        // and is refused there with a warning.
        if (moduleValueHolder.Exists() && key.Length > 0 && !Holds(key))
            AddData(moduleValueHolder);
    }

    public void Reset()
    {
        var key = Key;
        if (Holds(key))
            Preferences.DeleteKey(key);
    }

    /// <summary>
    /// Raises exactly one of the two events. A reserved key raises onNoSavedKey even when the store
    /// has an entry for it.
    /// </summary>
    public void CheckHasSavedTargetKey() => Raise.Event(Holds(Key) ? onContainsKey : onNoSavedKey);

    public void ChangeDefaultValue(ModuleValueHolder holder) => defaultValueHolder = holder;

    public void ChangeStoredPrefsValueType(int index) => storedPrefsVariableType = EnumText.FromIndex<VariableTypes>(index);

    public void ChangeStoredPrefsValueType(string name) => storedPrefsVariableType = EnumText.Parse<VariableTypes>(name);

    public void ChangeStoredPrefsValueType(ModuleValueHolder holder)
    {
        if (holder.Exists())
            ChangeStoredPrefsValueType(holder.GetInt);
    }

    public void ChangeStoredPrefsValueType(EventArgumentHolder argument) => ChangeStoredPrefsValueType(argument?.ValueHolder!);

    void Store(Action<string> write)
    {
        // The key is read once, so the check, the deletion and the write all use the same one. The
        // refusal comes before the deletion, which keeps a reserved entry untouched.
        var key = Key;
        if (!Open(key))
            return;
        if (Preferences.HasKey(key))
            Preferences.DeleteKey(key);
        write(key);
    }
}
