namespace Kestrova.Skeleton;
