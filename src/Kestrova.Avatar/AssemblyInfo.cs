namespace Kestrova.Avatar;
