using Newtonsoft.Json.Linq;

/// <summary>An object that fills itself from one JSON node; see <see cref="JSONHelper.ListFromJson{T}"/>.</summary>
public interface JsonInterFace
{
    void FromJson(JToken node);
}
