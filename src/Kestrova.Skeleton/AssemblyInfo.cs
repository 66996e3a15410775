namespace Kestrova.Skeletal;
