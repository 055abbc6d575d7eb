/*
 * Decodes a save with the .NET BinaryFormatter, independently of the game's own reader.
 * StandardReader.Read hands the formatter a Binder, which turns the type names found in the file
 * into the classes declared here, and the formatter then fills their fields by name. Renaming or
 * retyping a field therefore breaks decoding even though the code still compiles. The Binder can
 * also record what the file asked for, so tests can check type and library names.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051 // the standard reader, used only to check our writer
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Brakmoor.Game.Tests.Cases.Oracle;

// Classes shaped like the save file's records, for the standard .NET reader to fill.
[Serializable] public class SaveData
{
    public float savedVersion;
    public ADManager.ClassSaveData adManagerSaveData;
    public AudioManager.ClassSaveData audioManagerSaveData;
    public CaseManager.ClassSaveData caseManagerSaveData;
    public CurrencyManager.ClassSaveData currencyManagerSaveData;
}

/// <summary>
/// The four manager records share the name ClassSaveData, so each sits in a static holder of its
/// own, which also mirrors the Outer+Inner names in the file.
/// </summary>
public static class ADManager { [Serializable] public struct ClassSaveData { public int playedGames; public bool removedAdvertisements; } }
public static class AudioManager { [Serializable] public struct ClassSaveData { public bool soundOn, musicOn; public float soundVolume, musicVolume; } }
public static class CaseManager { [Serializable] public struct ClassSaveData { public List<CaseSaveData>? casesSaveData; } }
public static class CurrencyManager { [Serializable] public struct ClassSaveData { public float normalCurrency; } }
[Serializable] public class CaseSaveData { public string? uniqueID; public List<SkinSaveData>? skins; }
[Serializable] public class SkinSaveData { public string? uniqueID; public int amountOwned; }

/// <summary>The standard .NET reader of the format, bound to the classes above by the names the file gives.</summary>
public static class StandardReader
{
    /// <summary>Every type name the reader asked for, with the library name it gave.</summary>
    public static SaveData Read(byte[] bytes, List<string>? asked = null)
    {
        // The list passed in is filled while Deserialize runs, so read it after Read returns. A
        // malformed stream surfaces as an exception from the formatter.
        var f = new BinaryFormatter { Binder = new Binder(asked) };
        return (SaveData)f.Deserialize(new MemoryStream(bytes));
    }

    private sealed class Binder(List<string>? asked) : SerializationBinder
    {
        /// <summary>
        /// Matches on the type name and ignores the library, so a file written under another
        /// library name binds to the same classes. Returning null hands the name back to the
        /// formatter's default lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName)
        {
            // Recorded before the match, so names that the switch does not know are listed too.
            asked?.Add(typeName + " @ " + assemblyName);
            // A generic list's name goes on after the comma with the library of its element type,
            // which varies from file to file; the list arms therefore compare just the prefix.
            return typeName switch
            {
                "SaveData" => typeof(SaveData),
                "ADManager+ClassSaveData" => typeof(ADManager.ClassSaveData),
                "AudioManager+ClassSaveData" => typeof(AudioManager.ClassSaveData),
                "CaseManager+ClassSaveData" => typeof(CaseManager.ClassSaveData),
                "CurrencyManager+ClassSaveData" => typeof(CurrencyManager.ClassSaveData),
                "CaseSaveData" => typeof(CaseSaveData),
                "SkinSaveData" => typeof(SkinSaveData),
                "CaseSaveData[]" => typeof(CaseSaveData[]),
                "SkinSaveData[]" => typeof(SkinSaveData[]),
                _ when typeName.StartsWith("System.Collections.Generic.List`1[[CaseSaveData,", StringComparison.Ordinal) => typeof(List<CaseSaveData>),
                _ when typeName.StartsWith("System.Collections.Generic.List`1[[SkinSaveData,", StringComparison.Ordinal) => typeof(List<SkinSaveData>),
                _ => null,
            };
        }
    }
}
