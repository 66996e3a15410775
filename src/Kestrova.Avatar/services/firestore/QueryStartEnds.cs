/// <summary>Kinds of cursor given by a field value.</summary>
public enum QueryStartEnds
{
    startAt = 0,
    endAt = 1,
    startAfter = 2,
    endBefore = 3,
}
