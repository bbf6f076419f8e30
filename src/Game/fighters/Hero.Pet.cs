using Engine;

namespace vx;

// The battle pet the hero brings: loaded from its pet level's model, kept in pet.
public partial class Hero
{
    public const string PetPath = "Dragon/dragon";

    public Pet? pet;

    /// <summary>
    /// Loads the pet of a pet level and sets it up; nothing for a level without a row, a model that does not load or a
    /// skill row that cannot be read.
    /// </summary>
    public System.Collections.IEnumerator LoadPet(int petId)
    {
        if (!Utils.GetPetModelAndSkin(petId, out int model, out int skin)) yield break;
        var req = Runtime.Resources.InstantiateAsync(PetPath + model);
        yield return req;
        var obj = req.Asset;
        if (obj == null) yield break;
        var scene = fightScene;
        if (!scene.IsAlive() || !Node.IsAlive())
        {
            obj.Destroy();
            yield break;
        }
        var made = obj.GetComponent<Pet>();
        if (made == null)
        {
            Log.Error($"\"{PetPath}{model}\" has no Pet component");
            obj.Destroy();
            yield break;
        }
        // The hero has a pet only once it is wholly set up; a pet whose skill rows are bad does not come at all.
        try
        {
            made.Init(scene!, this, model, skin, petId);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Log.Error($"[zt] pet level {petId}: a skill row is bad, the pet stays away: {e.Message}");
            obj.Destroy();
            yield break;
        }
        pet = made;
    }

    /// <summary>Sends the pet away, when there is one.</summary>
    public void DestroyPet()
    {
        if (pet.IsAlive()) pet!.Node.Destroy();
        pet = null;
    }
}
