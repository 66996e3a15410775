/// <summary>Kinds of cursor given by a document.</summary>
public enum QueryDocStartEnds
{
    startAfterDocument = 0,
    startAtDocument = 1,
    endAtDocument = 2,
    endBeforeDocument = 3,
}
